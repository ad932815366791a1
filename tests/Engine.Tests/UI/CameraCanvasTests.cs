/*
 * Checks canvases in screen space camera mode from three sides: where their draw items land, how
 * they sort against sprites and nested canvases, and which presses reach them. The geometry test
 * puts the same widgets on an overlay and on a camera canvas and maps the overlay's corners
 * through the camera, so the overlay serves as the expected result. Host() comes first in each
 * test, and the scene is then read back through Draw() or driven with Click().
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Tests.Rendering;
using Spellstroke.Engine.UI;
using static Spellstroke.Engine.Tests.UI.UiKit;

namespace Spellstroke.Engine.Tests.UI;

/// <summary>
/// Screen camera canvases: laid out in reference pixels over the screen like an overlay, drawn among the world's
/// renderers at their sorting order over the camera's view, hit where they show.
/// </summary>
public class CameraCanvasTests
{
    /// <summary>
    /// The canvases here are given no camera of their own, so this tagged one is the scene's single
    /// camera. Tests that move it keep the z of -10 and change the view in x and y only.
    /// </summary>
    private static Camera MainCamera(Vector2 at)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.LocalPosition = new Vector3(at, -10);
        return go.AddComponent<Camera>();
    }

    private static Canvas CameraCanvas(string name, int order, float z = 0)
    {
        var go = new GameObject(name, transform: new RectTransform());
        go.Transform.LocalPosition = new Vector3(0, 0, z);
        var c = go.AddComponent<Canvas>();
        c.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        c.SortingOrder = order;
        return c;
    }

    /// <summary>The same image and outlined label on a canvas, at reference pixels (100, 200).</summary>
    private static (Image Image, Label Label) Look(Canvas canvas)
    {
        var img = Widget<Image>(canvas.Transform, "img", 100, 200, 60, 40);
        var label = Widget<Label>(canvas.Transform, "label", 100, 300, 200, 50);
        label.Text = "<color=red>12</color>3";
        label.FontSize = 30;
        label.OutlineWidth = 2;
        label.OutlineColor = Color.Black;
        label.Font = FontFace.Bold;
        return (img, label);
    }

    /// <summary>
    /// Assert.Single returns the match and fails on none or on several, so each lookup also checks
    /// that the widget gave exactly one draw item.
    /// </summary>
    private static DrawItem Of(IReadOnlyList<DrawItem> items, Component source) => Assert.Single(items, i => i.Source == source);

    [Theory]
    [InlineData(720, 1280)] // the reference screen
    [InlineData(1080, 1920)] // scaled by 1.5
    public void A_camera_canvas_draws_what_an_overlay_draws_at_the_same_place_on_the_cameras_view(int width, int height)
    {
        Host();
        // The screen size is shared static state, so it is kept here and put back in the finally
        // block even when an assertion throws.
        int w0 = Screen.Width, h0 = Screen.Height;
        Screen.Width = width;
        Screen.Height = height;
        try
        {
            var cam = MainCamera(new Vector2(2, -1));
            var overlay = ScreenCanvas("overlay", 5);
            var world = CameraCanvas("camera", 15, z: 0.5f);
            var (oImg, oLabel) = Look(overlay);
            var (wImg, wLabel) = Look(world);

            var items = Draw();
            var img = Of(items, wImg);
            var text = Of(items, wLabel);
            Assert.Equal((RenderSpace.World, 15, 0.5f), (img.Space, img.SortingOrder, img.Depth));
            Assert.Equal((RenderSpace.World, 15), (text.Space, text.SortingOrder));
            // Layout stays in reference pixels on both screens: at 1080 x 1920 the image's corner
            // at (100, 200) lands on screen pixel (150, 300), yet the rect is still 720 x 1280.
            Assert.Equal(new Vector2(720, 1280), world.RectTransform.Rect.Size);

            // each corner is the overlay's screen point seen through the camera
            void Same(DrawItem screen, DrawItem seen)
            {
                for (int k = 0; k < 4; k++)
                {
                    var p = cam.ScreenToWorldPoint(screen.Corners[k]);
                    RenderKit.Near(new Vector2(p.X, p.Y), seen.Corners[k]);
                }
            }
            Same(Of(items, oImg), img);
            var screenText = Of(items, oLabel);
            Same(screenText, text);
            // sizes in world units: screen pixels times the view's units per pixel
            float unit = cam.ViewRect.Height / height;
            Assert.Equal(screenText.FontSize * unit, text.FontSize, 5);
            Assert.Equal(screenText.TextOutlineWidth * unit, text.TextOutlineWidth, 5);
            Assert.Equal((FontFace.Bold, Color.Black), (text.Font, text.TextOutline!.Value));
            Assert.Equal(screenText.Runs!.Select(r => (r.Text, r.Color)), text.Runs!.Select(r => (r.Text, r.Color)));
            // The runs were only compared with each other; this pins the colour tag's result, so
            // both sides being wrong alike would not pass.
            Assert.Equal(Color.Red, text.Runs![0].Color);

            // it follows the camera
            cam.Transform.LocalPosition = new Vector3(-3, 4, -10);
            // Same reads the camera when it is called, so both images must come from a list drawn
            // after the move: the overlay's corners are unchanged on screen but map to new world
            // points.
            items = Draw();
            Same(Of(items, oImg), Of(items, wImg));
        }
        finally
        {
            Screen.Width = w0;
            Screen.Height = h0;
        }
    }

    [Fact]
    public void Sprites_above_a_camera_canvas_order_draw_over_it_and_a_nested_canvas_draws_at_its_own_order()
    {
        Host();
        MainCamera(Vector2.Zero);
        var canvas = CameraCanvas("texts", 15);
        var text = Widget<Label>(canvas.Transform, "text", 300, 600, 100, 40);
        text.Text = "999";
        var nested = Rect(canvas.Transform, "nested", 300, 600, 10, 10).GameObject.AddComponent<Canvas>();
        nested.OverrideSorting = true;
        nested.SortingOrder = 10;
        var count = Widget<Label>(nested.Transform, "count", 0, 0, 100, 40);
        count.Text = "3 Hit";
        // The three sprites share one position, so the sorting order decides: 5, 10 (nested), 12,
        // 15 (canvas), 30.
        var below = RenderKit.SpriteAt("below", Vector3.Zero, order: 5);
        var between = RenderKit.SpriteAt("between", Vector3.Zero, order: 12);
        var above = RenderKit.SpriteAt("above", Vector3.Zero, order: 30);

        var items = Draw();
        // FindIndex gives -1 for a missing item. The first check demands an index of at least 0
        // and the others chain upwards from it, so together they prove presence as well as order.
        int I(Component c) => items.FindIndex(i => i.Source == c);
        Assert.Equal((15, 10), (items[I(text)].SortingOrder, items[I(count)].SortingOrder));
        Assert.True(I(below) >= 0 && I(below) < I(count), "the order 5 sprite draws under the nested canvas");
        Assert.True(I(count) < I(between) && I(between) < I(text), "order 12 between the nested canvas (10) and the canvas (15)");
        Assert.True(I(text) < I(above), "the order 30 sprite draws over the canvas");
    }

    [Fact]
    public void A_camera_canvas_takes_hits_where_it_shows_under_every_overlay()
    {
        var h = Host();
        var cam = MainCamera(new Vector2(1, 2));
        var canvas = CameraCanvas("world", 15);
        var (button, clicks) = CountingButton(canvas.Transform, "btn", 100, 100, 100, 100);
        h.Step();

        Click(h, 150, 150);
        Assert.Equal(1, clicks());
        Click(h, 250, 150);
        Assert.Equal(1, clicks());

        // the camera moves: the button stays at its screen place
        cam.Transform.LocalPosition = new Vector3(-4, 7, -10);
        // The view moved by (-5, 5) world units, so a hit test against the button's former world
        // place would miss.
        Click(h, 150, 150);
        Assert.Equal(2, clicks());

        // an overlay over it takes the press first, whatever the orders
        var overlay = ScreenCanvas("overlay", 0);
        var (_, overlayClicks) = CountingButton(overlay.Transform, "cover", 100, 100, 100, 100);
        Click(h, 150, 150);
        Assert.Equal((2, 1), (clicks(), overlayClicks()));
        // Still enabled, so it is the cover and not its own state that kept the last press from
        // it.
        Assert.True(button.IsActiveAndEnabled);
    }
}
