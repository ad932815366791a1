/*
 * Registers builder functions with Templates under the paths the battle uses, so that units,
 * blocks, floating texts and tile state pictures are assembled in code. Each builder takes an
 * optional parent, makes a GameObject with its children and components, and wires the references
 * that HeroUnit, Block, UI_DamageTxt or SpriteAnimation hold. Register sets up the fixed paths
 * plus the block outlines known at that moment; RegisterBlockOutlines adds those of a tile table
 * handed to it later. The order constants keep the sprite layers of separately built objects
 * stacked correctly, and StateFrames is the state the builders share.
 */
using System.Numerics;
using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Field;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Effects;

namespace Spellstroke.Content.Units;

/// <summary>
/// The battle's unit, block and floating-text templates, and the tile state pictures, sized for the
/// 7.2 x 12.8 unit battlefield (100 pixels a unit).
/// </summary>
public static class UnitContent
{
    /// <summary>Draw order on the field: tile face, state picture, outline, units, floating texts.</summary>
    public const int TileOrder = 1, StateOrder = 2, OutlineOrder = 3, ShadowOrder = 4, UnitOrder = 5;

    /// <summary>The folders of Images/TileObject/State, each a looping state picture.</summary>
    public static readonly string[] StateFolders =
    [
        "ready_red", "ready_blue", "ready_yellow", "ready_green", "ready_purple", "ready_white",
        "active_red", "active_blue", "active_yellow", "active_green", "active_purple", "active_white",
        "unready", "win",
    ];

    /// <summary>Seconds each frame of a state picture shows.</summary>
    public const float StateFrameSeconds = 0.1f;

    /// <summary>Glyph size of the floating texts in canvas units; the pop shows them at about three times that.</summary>
    public const float TextFontSize = 12f;

    /// <summary>Glyph size of the labels that follow an object: they do not pop, so they show at their style's size.</summary>
    public const float AttachFontSize = 30f;

    /// <summary>
    /// Has the same bytes as Ui.OutlineColor but is a separate value, so changing one leaves the
    /// other as it was.
    /// </summary>
    public static readonly Color Outline = Color.FromBytes(42, 27, 48);
    /// <summary>
    /// Must stay below Outline: static fields initialise in textual order, and placed above it this
    /// would pick up the default colour.
    /// </summary>
    public static readonly CriFontInfo HeroDamageFont = new() { color = Color.FromBytes(255, 86, 72), outlineColor = Outline, size = 1f };

    /// <summary>
    /// Can run before the game data is loaded: OutlineNames then yields nothing, and the outline
    /// templates come from RegisterBlockOutlines instead.
    /// </summary>
    public static void Register()
    {
        Templates.Register(TemplatePaths.HeroUnit, BuildHeroUnit);
        Templates.Register(TemplatePaths.Block, BuildBlock);
        foreach (var outline in OutlineNames()) Templates.Register(TemplatePaths.BlockFolder + outline, BuildBlock);
        Templates.Register(TemplatePaths.InGameText, p => BuildText(p, "InGameText", withBack: false));
        Templates.Register(TemplatePaths.InGameText2, p => BuildText(p, "InGameText2", withBack: false));
        Templates.Register(TemplatePaths.InGameText3, p => BuildText(p, "InGameText3", withBack: true));
        foreach (var folder in StateFolders)
        {
            // Declared inside the loop so that each lambda captures its own path; a variable
            // shared across iterations would leave every template building the last folder's
            // picture.
            string path = Tile.TileObjectFolder + "State/" + folder;
            Templates.Register(path, p => BuildStatePicture(p, path));
        }
    }

    /// <summary>The block templates named by the tile table's outlines ("Prefebs/Block/" + outline), once the data is loaded.</summary>
    public static void RegisterBlockOutlines(GameData data)
    {
        // Tiles without an outline are skipped. Outlines are not made distinct here, so tiles
        // sharing one register the same path again with the same builder.
        foreach (var t in data.Tile)
            if (!string.IsNullOrEmpty(t.outline)) Templates.Register(t.PrefebPath, BuildBlock);
    }

    /// <summary>
    /// Reads the tile table through GameData.Loaded and falls back to an empty sequence while that
    /// is null; blank outlines are dropped and repeats collapse to one name.
    /// </summary>
    private static IEnumerable<string> OutlineNames() =>
        GameData.Loaded?.Tile.Select(t => t.outline).Where(o => !string.IsNullOrEmpty(o)).Distinct() ?? [];

    /// <summary>
    /// The root carries the HeroUnit logic and two child sprites do the drawing, so the visual can
    /// be changed without touching the shadow.
    /// </summary>
    private static GameObject BuildHeroUnit(Transform? parent)
    {
        var go = new GameObject("HeroUnit", parent: parent);
        var unit = go.AddComponent<HeroUnit>();
        // Copied field by field so the unit holds its own font info, not the shared
        // HeroDamageFont; a field added to that one must be copied here too.
        unit.gotDamFont = new CriFontInfo { color = HeroDamageFont.color, outlineColor = HeroDamageFont.outlineColor, size = HeroDamageFont.size };

        var shadow = new GameObject("Shadow", parent: go.Transform);
        // 0.44 units is 44 pixels at 100 pixels a unit, which puts the shadow near the bottom of a
        // one-unit tile when the unit stands at its centre.
        shadow.Transform.LocalPosition = new Vector3(0f, -0.44f, 0f);
        var sr = shadow.AddComponent<SpriteRenderer>();
        sr.Sprite = Resources.LoadSprite("Images/Field/shadow");
        sr.Color = new Color(1f, 1f, 1f, 0.6f);
        sr.SortingOrder = ShadowOrder;

        var look = new GameObject("Visual", parent: go.Transform);
        var renderer = look.AddComponent<SpriteRenderer>();
        renderer.SortingOrder = UnitOrder;
        var visual = look.AddComponent<CharVisual>();
        visual.spRender = renderer;
        visual.flashMat = Material.FlashWhite;
        unit.visual = visual;
        return go;
    }

    /// <summary>
    /// Serves the plain block path and every outline path alike, so the result does not depend on
    /// which outline was asked for.
    /// </summary>
    private static GameObject BuildBlock(Transform? parent)
    {
        var go = new GameObject("Block", parent: parent) { LayerName = Block.LayerName };
        var collider = go.AddComponent<BoxCollider2D>();
        // One unit square, reaching 0.5 from the centre on each side; the outline pieces at 0.44
        // therefore sit 0.06 units (6 pixels) inside the collider's edge.
        collider.Size = Vector2.One;
        var block = go.AddComponent<Block>();
        block.Collider = collider;

        var face = new GameObject("Tile", parent: go.Transform);
        var sr = face.AddComponent<SpriteRenderer>();
        sr.SortingOrder = TileOrder;
        block.spRenderer = sr;

        var h = Resources.LoadSprite("Images/Field/outline_h");
        var v = Resources.LoadSprite("Images/Field/outline_v");
        block.top = OutlinePiece(go.Transform, "top", new Vector2(0f, 0.44f), h);
        block.bottom = OutlinePiece(go.Transform, "bottom", new Vector2(0f, -0.44f), h);
        block.left = OutlinePiece(go.Transform, "left", new Vector2(-0.44f, 0f), v);
        block.right = OutlinePiece(go.Transform, "right", new Vector2(0.44f, 0f), v);
        return go;
    }

    /// <summary>
    /// Returns the positioned holder, not the sprite: the renderer is on its "line" child, so code
    /// that needs the renderer must look below the returned object.
    /// </summary>
    private static GameObject OutlinePiece(Transform block, string name, Vector2 at, Sprite? sprite)
    {
        var piece = new GameObject(name, parent: block);
        piece.Transform.LocalPosition = new Vector3(at, 0f);
        var line = new GameObject("line", parent: piece.Transform);
        var sr = line.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingOrder = OutlineOrder;
        return piece;
    }

    /// <summary>
    /// Builds the three floating-text variants. withBack picks the larger box, the dark back panel
    /// and AttachFontSize; without it the label uses the small TextFontSize and bg is not assigned
    /// here.
    /// </summary>
    private static GameObject BuildText(Transform? parent, string name, bool withBack)
    {
        var go = new GameObject(name, transform: new RectTransform(), parent: parent);
        var rt = (RectTransform)go.Transform;
        rt.SizeDelta = withBack ? new Vector2(320f, 60f) : new Vector2(160f, 40f);
        var t = go.AddComponent<UI_DamageTxt>();
        t.rectTransform = rt;
        if (withBack)
        {
            var back = new GameObject("Back", transform: new RectTransform(), parent: go.Transform);
            back.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1f);
            var img = back.AddComponent<Image>();
            img.Sprite = Resources.LoadSprite("Images/UI/Frame/tooltip");
            img.Type = ImageType.Sliced;
            img.Color = new Color(0f, 0f, 0f, 0.55f);
            img.RaycastTarget = false;
            t.bg = img;
        }
        // The label gets a child rect of the root's size, so a change to the root size above
        // carries over to the text area.
        var textObj = new GameObject("Text", transform: new RectTransform(), parent: go.Transform);
        ((RectTransform)textObj.Transform).SizeDelta = rt.SizeDelta;
        var label = textObj.AddComponent<Label>();
        label.FontSize = withBack ? AttachFontSize : TextFontSize;
        // ordinary texts in the regular face (the default font); the styles that stand out name the bold one
        label.Font = FontFace.Regular;
        label.Alignment = TextAnchor.MiddleCenter;
        // Long text stays on one line even when it is wider than the 160 or 320 unit box.
        label.Wrap = false;
        label.OutlineWidth = 1f;
        label.RaycastTarget = false;
        t.txt = label;
        return go;
    }

    /// <summary>
    /// Sorted frames by template path, filled the first time a picture is built. An empty result is
    /// kept too, so a folder without frames is not searched again.
    /// </summary>
    private static readonly Dictionary<string, Sprite[]> StateFrames = new(StringComparer.Ordinal);

    private static GameObject BuildStatePicture(Transform? parent, string path)
    {
        // Names the object after the last path segment, so a path ending in "State/ready_red"
        // gives "ready_red".
        var go = new GameObject(path[(path.LastIndexOf('/') + 1)..], parent: parent);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.SortingOrder = StateOrder;
        if (!StateFrames.TryGetValue(path, out var frames))
        {
            // Sorting by name fixes the playing order. The comparison is ordinal, so frame numbers
            // need equal width: "10" would come before "2", while "02" comes before "10".
            frames = Resources.LoadAllSprites(path).OrderBy(s => s.Name, StringComparer.Ordinal).ToArray();
            StateFrames[path] = frames;
        }
        // Without frames the caller still gets a usable object with an empty renderer and no
        // animation; the error is logged on each such build.
        if (frames.Length == 0)
        {
            Log.Error($"UnitContent: no frames in \"{path}\"");
            return go;
        }
        sr.Sprite = frames[0];
        var anim = go.AddComponent<SpriteAnimation>();
        anim.sr = sr;
        // A new list for each picture, so changing one animation's frames does not alter the
        // cached array.
        anim.sprites = frames.ToList();
        // The duration covers the whole cycle, not one frame: 8 frames at 0.1 seconds give 0.8
        // seconds.
        anim.duration = frames.Length * StateFrameSeconds;
        return go;
    }
}
