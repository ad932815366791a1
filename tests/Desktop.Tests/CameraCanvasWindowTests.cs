/*
 * Draws the same label on an overlay canvas and then on a screen camera canvas, and compares the
 * pixels of the label's box. Scene sets up one camera on black, Canvas builds the label, Cover
 * lays a green sprite over the box, and Pixels steps a frame and reads the box from it. The order
 * of steps matters: the overlay is destroyed before the camera canvas is made, and the low cover
 * before the high one, so a capture shows one canvas and at most one cover.
 */
using System.Numerics;
using Spellstroke.Content;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Desktop.Drawing;
using Spellstroke.Engine.Desktop.Window;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;

namespace Spellstroke.Desktop.Tests;

/// <summary>
/// A screen camera canvas in the window: its label draws the pixels an overlay's draws, in its face, outline and
/// rich colours, at the same place, while the camera looks elsewhere; sprites of a higher order cover it.
/// </summary>
public class CameraCanvasWindowTests
{
    private const string SceneName = "CameraCanvasCheck";
    // the label's box in reference pixels (lower-left corner, size) and the panel around it
    private static readonly Vector2 At = new(160, 560), Size = new(400, 160);

    private static Camera Scene()
    {
        // Registered with an empty builder and only if the name is not known yet, so the method
        // can be called again in the same process.
        if (!SceneManager.IsRegistered(SceneName)) SceneManager.Register(SceneName, _ => { });
        SceneManager.LoadSceneNow(SceneName);
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        // Off the origin, so a canvas that took no account of the camera's place would draw its
        // label somewhere else.
        go.Transform.LocalPosition = new Vector3(1.3f, -0.7f, -10f);
        var cam = go.AddComponent<Camera>();
        // Black fails the four colour tests and the lit sum, so bare ground stays out of the
        // counts.
        cam.BackgroundColor = Color.Black;
        return cam;
    }

    private static RectTransform Box(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var rt = new RectTransform();
        _ = new GameObject(name, transform: rt, parent: parent);
        // With anchors and pivot at zero, the anchored position is the box's lower-left corner
        // measured from the parent's.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = size;
        rt.AnchoredPosition = at;
        return rt;
    }

    private static Canvas Canvas(CanvasRenderMode mode)
    {
        var go = new GameObject("canvas", transform: new RectTransform());
        var c = go.AddComponent<Canvas>();
        c.RenderMode = mode;
        // Lies between the covers' orders 5 and 30, so one cover belongs behind the label and the
        // other in front.
        c.SortingOrder = 15;
        var label = Box(c.Transform, "label", At, Size).GameObject.AddComponent<Label>();
        // The tag colours the first two digits red and the last two take the label's white, so one
        // label yields both colours to count.
        label.Text = "<color=#ff3030>12</color>34";
        label.FontSize = 72;
        label.Font = FontFace.Bold;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Color.White;
        // Chosen to pass Blue and fail Red, White and Green, so outline pixels can be counted
        // apart from the digits.
        label.OutlineColor = new Color(0.2f, 0.3f, 1f, 1f);
        label.OutlineWidth = 3;
        label.RaycastTarget = false;
        return c;
    }

    private static SpriteRenderer Cover(Camera cam, int order)
    {
        var tex = new Texture("cover", 4, 4);
        for (int y = 0; y < 4; y++) for (int x = 0; x < 4; x++) tex.SetPixel(x, y, Color.Green);
        var go = new GameObject("cover " + order);
        // The middle of the box, (360, 640) on the virtual screen, taken through the camera so
        // that the sprite follows its offset.
        var centre = cam.ScreenToWorldPoint(At + Size / 2);
        go.Transform.Position = new Vector3(centre.X, centre.Y, 0f);
        var sr = go.AddComponent<SpriteRenderer>();
        // 4 pixels at 0.8 per unit: 5 x 5 world units, over the whole box
        sr.Sprite = new Sprite("cover", tex, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 0.8f);
        sr.SortingOrder = order;
        return sr;
    }

    /// <summary>The box's pixels in a drawn frame.</summary>
    private static Color[] Pixels(DesktopHost host)
    {
        // Steps a frame itself, so an object added or destroyed just before the call already shows
        // its effect.
        FrameCapture frame = host.StepAndCapture();
        // Window y runs down, so the upper-left corner comes from the box's top, (160, 720), and
        // the lower-right one from (560, 560).
        var a = host.VirtualToWindow(At with { Y = At.Y + Size.Y });
        var b = host.VirtualToWindow(At with { X = At.X + Size.X });
        var pixels = new List<Color>();
        // Rounding the start up and the end down keeps pixels wholly inside the box. The order is
        // row by row, so two captures at the same window size can be paired by index.
        for (int y = (int)MathF.Ceiling(a.Y); y < (int)b.Y; y++)
            for (int x = (int)MathF.Ceiling(a.X); x < (int)b.X; x++)
                pixels.Add(frame.GetPixel(x, y));
        return pixels.ToArray();
    }

    private static int Count(Color[] p, Func<Color, bool> what) => p.Count(what);
    /// <summary>
    /// The tag's ff3030 is about (1, 0.19, 0.19) and passes; white fails on green and blue, the
    /// outline on red.
    /// </summary>
    private static bool Red(Color c) => c.R > 0.7f && c.G < 0.4f && c.B < 0.4f;
    private static bool White(Color c) => c.R > 0.8f && c.G > 0.8f && c.B > 0.8f;
    private static bool Blue(Color c) => c.B > 0.7f && c.R < 0.4f;
    private static bool Green(Color c) => c.G > 0.4f && c.R < 0.2f && c.B < 0.2f;

    [WindowFact]
    public void A_camera_canvas_label_draws_as_an_overlay_label_does_and_higher_sprites_cover_it()
    {
        var (overlay, camera, under, over) = SharedHost.Run(host =>
        {
            try
            {
                var cam = Scene();
                var o = Canvas(CanvasRenderMode.ScreenSpaceOverlay);
                host.StepFrames(2);
                var overlay = Pixels(host);
                GameObject.Destroy(o.GameObject);

                Canvas(CanvasRenderMode.ScreenSpaceCamera);
                host.StepFrames(2);
                var camera = Pixels(host);
                var below = Cover(cam, 5);
                var under = Pixels(host);
                GameObject.Destroy(below.GameObject);
                Cover(cam, 30);
                var over = Pixels(host);
                return (overlay, camera, under, over);
            }
            finally
            {
                // The window is shared, so the demo scene comes back even when a step throws.
                SceneManager.LoadSceneNow(DemoScene.Name);
                host.StepFrames(2);
            }
        });

        // the overlay's label shows its runs' colours and outline
        Assert.True(Count(overlay, Red) > 150 && Count(overlay, White) > 150 && Count(overlay, Blue) > 100,
            $"the overlay's label: {Count(overlay, Red)} red, {Count(overlay, White)} white, {Count(overlay, Blue)} outline pixels");
        // the camera canvas's the same pixels, give or take the odd edge
        int differ = overlay.Zip(camera).Count(p => MathF.Abs(p.First.R - p.Second.R) + MathF.Abs(p.First.G - p.Second.G) + MathF.Abs(p.First.B - p.Second.B) > 0.3f);
        // The allowance is one in a hundred of the lit pixels, not of the whole box, which is
        // mostly black. The division is whole: 5000 lit pixels let 50 differ.
        int lit = Count(overlay, c => c.R + c.G + c.B > 0.3f);
        Assert.True(differ <= lit / 100, $"{differ} of {lit} lit pixels differ between the overlay and the camera canvas");

        // an order 5 sprite is the ground the label stands on; an order 30 one hides it
        Assert.True(Count(under, Red) > 150 && Count(under, Green) > 1000, $"under the label: {Count(under, Red)} red, {Count(under, Green)} green");
        // No label colour may be left, and the next check wants the whole box green, so a sprite
        // covering just the digits would not pass.
        Assert.Equal(0, Count(over, Red) + Count(over, White) + Count(over, Blue));
        Assert.Equal(over.Length, Count(over, Green));
    }
}
