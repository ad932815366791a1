/*
 * Checks the UtilExt pointer and touch queries, and SetAlpha, against a headless engine. Scene
 * builds a world with one image on a canvas; Pointer then writes the input state and steps a
 * frame, and the queries are read after that step. Held button 0 doubles as the touch with finger
 * id 0, so one call to Pointer drives both the pointer query and the two touch queries.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Util;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Data;

/// <summary>Whether the pointer and the touches are over UI, on a screen canvas with one image.</summary>
public class UtilPointerTests
{
    /// <summary>A fresh engine with a screen canvas holding an image over (100, 100)..(300, 300).</summary>
    private static (HeadlessHost Host, Image Image) Scene()
    {
        var host = TestWorld.Create().Host;
        var canvas = new GameObject("Canvas", transform: new RectTransform());
        canvas.AddComponent<Canvas>();
        var rt = new RectTransform();
        var go = new GameObject("Panel", transform: rt, parent: canvas.Transform);
        // With anchors and pivot at zero, AnchoredPosition is the minimum corner and SizeDelta the
        // size, so the far corner is 100 + 200 = 300 on both axes.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(200, 200);
        rt.AnchoredPosition = new Vector2(100, 100);
        var img = go.AddComponent<Image>();
        host.Step();
        return (host, img);
    }

    private static void Pointer(HeadlessHost host, float x, float y, bool held)
    {
        // Position and button are both set before the step, so a single frame sees them together.
        Input.SetPointer(new Vector2(x, y));
        Input.SetButton(0, held);
        host.Step();
    }

    /// <summary>
    /// Without a held button there is no touch, so "every touch over UI" is true even off the image
    /// and no touch comes back. The corner (100, 100) counts as inside; 299 is in and 301 is out.
    /// </summary>
    public static TheoryData<string, float, float, bool, bool, bool, bool> Cases => new()
    {
        // name, x, y, held, pointer over UI, every touch over UI, a touch off UI comes back
        { "hovering over the image", 150, 150, false, true, true, false },
        { "hovering off it", 500, 500, false, false, true, false },
        { "on its corner", 100, 100, true, true, true, false },
        { "held on the image", 299, 299, true, true, true, false },
        { "held off it", 500, 500, true, false, false, true },
        { "held just outside its edge", 301, 150, true, false, false, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_pointer_and_its_touch_are_tested_against_the_widgets_under_them(
        string name, float x, float y, bool held, bool overUi, bool allOverUi, bool touchOffUi)
    {
        var (host, _) = Scene();
        Pointer(host, x, y, held);

        Assert.True(overUi == UtilExt.IsPointerOverUIObject(), name);
        Assert.True(allOverUi == UtilExt.IsAllTouchPointerOverUIObject(), name);
        var off = UtilExt.GetTouchNotOnUI();
        // The button went down in the one frame that was stepped, so the touch is in phase Began
        // with no movement yet.
        if (touchOffUi) Assert.Equal(new Touch(0, new Vector2(x, y), Vector2.Zero, TouchPhase.Began), off);
        else Assert.Equal(default, off);
    }

    [Fact]
    public void A_held_touch_follows_the_pointer_on_and_off_the_image_until_it_ends()
    {
        var (host, _) = Scene();
        Pointer(host, 500, 500, true);
        Assert.False(UtilExt.IsAllTouchPointerOverUIObject());

        // The touch began off the image, yet it is judged by where it is now, not by where it
        // started.
        Pointer(host, 200, 200, true); // dragged onto the image
        Assert.True(UtilExt.IsAllTouchPointerOverUIObject());
        Assert.Equal(default, UtilExt.GetTouchNotOnUI());

        Pointer(host, 600, 200, true); // and off again
        var moved = UtilExt.GetTouchNotOnUI();
        Assert.Equal((0, new Vector2(600, 200), TouchPhase.Moved), (moved.FingerId, moved.Position, moved.Phase));

        Pointer(host, 600, 200, false); // lifted: still a touch this frame, gone the next
        // The ended touch still lies at (600, 200), off the image, so it is returned for this one
        // frame. After the next step no touch is left and the "every touch" query is true again.
        Assert.Equal(TouchPhase.Ended, UtilExt.GetTouchNotOnUI().Phase);
        host.Step();
        Assert.True(UtilExt.IsAllTouchPointerOverUIObject());
        Assert.Equal(default, UtilExt.GetTouchNotOnUI());
    }

    [Theory]
    [InlineData("raycast target off")]
    [InlineData("image disabled")]
    [InlineData("image deactivated")]
    [InlineData("canvas group lets hits through")]
    public void An_image_that_takes_no_hits_does_not_count_as_UI(string change)
    {
        var (host, img) = Scene();
        Pointer(host, 200, 200, true);
        // Proves the image is hit beforehand, so the false results below come from the change
        // alone.
        Assert.True(UtilExt.IsPointerOverUIObject());

        switch (change)
        {
            case "raycast target off": img.RaycastTarget = false; break;
            case "image disabled": img.Enabled = false; break;
            case "image deactivated": img.GameObject.SetActive(false); break;
            default: img.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
        }
        // The button stays held across this step, so the same touch is still there to be reported
        // as off UI.
        host.Step();

        Assert.False(UtilExt.IsPointerOverUIObject());
        Assert.False(UtilExt.IsAllTouchPointerOverUIObject());
        Assert.Equal(new Vector2(200, 200), UtilExt.GetTouchNotOnUI().Position);
    }

    [Fact]
    public void SetAlpha_changes_only_the_alpha_of_the_image_colour()
    {
        var (_, img) = Scene();
        img.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        UtilExt.SetAlpha(img, 0.25f);
        // Compares the whole colour, so red, green and blue must come through untouched.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), img.Color);
    }
}
