using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Tables;
using static Spellstroke.Content.GalleryUi;
using static Spellstroke.Content.Ui;

namespace Spellstroke.Content;

/// <summary>
/// Every engine widget and renderer on one portrait screen, for looking at: the upper part is a screen canvas
/// of framed sections (buttons, toggles, slider, input fields, a scrolling list, images of each kind, a canvas
/// group and a mask, rich text, an animator); the lower part is the world (a physics box with a trigger,
/// palette forms, a line and meshes). Sections are laid out on a grid so none overlaps another.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    /// <summary>Top edges of the rows, in canvas pixels from the top of the screen.</summary>
    public const float RowControls = 82, RowFields = 232, RowLists = 366, RowGroups = 626, RowAnimator = 766, RowWorld = 880;

    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().BackgroundColor = Color.FromBytes(22, 24, 40);

        var canvasObject = new GameObject("Gallery Canvas", transform: new RectTransform());
        canvasObject.AddComponent<Canvas>();
        var canvas = canvasObject.Transform;

        GalleryWidgets.Title(canvas);
        GalleryWidgets.Buttons(canvas, RowControls);
        GalleryWidgets.Toggles(canvas, RowControls);
        GalleryWidgets.Slider(canvas, RowFields);
        GalleryWidgets.Inputs(canvas, RowFields);
        GalleryWidgets.Scroll(canvas, RowLists);
        GalleryWidgets.Images(canvas, RowLists);
        GalleryWidgets.GroupAndMask(canvas, RowGroups);
        GalleryWidgets.RichLabel(canvas, RowGroups);
        GalleryWidgets.Animated(canvas, RowAnimator);

        // headings over the world half; the world itself starts below them
        var zoneCount = Text(canvas, "Physics Heading", 24, RowWorld, 330, 30, "물리", 22, Gold, bold: true);
        Text(canvas, "World Heading", 374, RowWorld, 330, 30, "팔레트 · 선 · 메시", 22, Gold, bold: true);
        GalleryWorld.Build(zoneCount);
    }
}
