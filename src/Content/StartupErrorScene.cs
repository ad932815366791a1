/*
 * Builds a static screen of a camera, a canvas and three stacked text blocks; the error text is
 * read from a static property once, during the build, so setting it later leaves the label
 * unchanged.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;

namespace Spellstroke.Content;

/// <summary>Shown instead of the game when the start-up hook fails: one clear message, nothing else runs.</summary>
public static class StartupErrorScene
{
    public const string Name = "StartupError";
    public const string Heading = "게임 데이터를 불러오지 못했습니다";
    public const string LintHint = "모든 문제는 --lint 로 실행해 볼 수 있습니다 (run with --lint to see every finding)";

    /// <summary>The error to show (set before the scene loads).</summary>
    public static string Message { get; set; } = "";

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().BackgroundColor = Color.FromBytes(40, 16, 20);

        var canvasGo = new GameObject("Canvas", transform: new RectTransform());
        canvasGo.AddComponent<Canvas>();
        Label(canvasGo, "Heading", Heading, 40, Color.FromBytes(255, 200, 120), new Vector2(0, 360), 160);
        // With centred pivots the heading spans y 280 to 440, this block -430 to 270 and the hint
        // -560 to -480, so only 10 units separate message and heading; resize or move them
        // together.
        Label(canvasGo, "Message", Message, 26, Color.White, new Vector2(0, -80), 700);
        Label(canvasGo, "Lint Hint", LintHint, 22, Color.FromBytes(200, 190, 180), new Vector2(0, -520), 80);
    }

    private static void Label(GameObject canvas, string name, string text, float size, Color color, Vector2 at, float height)
    {
        var rt = new RectTransform();
        var go = new GameObject(name, transform: rt, parent: canvas.Transform);
        // Both anchors meet at the canvas centre, so SizeDelta is the block's real size and the
        // position is an offset from that centre.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(640, height);
        rt.AnchoredPosition = at;
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Wrap = true;
        // Angle brackets in an error text, as in List<int>, show literally instead of being parsed
        // as markup.
        label.SupportRichText = false;
        label.Alignment = TextAnchor.UpperCenter;
    }
}
