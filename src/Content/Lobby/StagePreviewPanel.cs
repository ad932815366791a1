using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Screens.Lobby.World;
using static Spellstroke.Content.Ui;

namespace Spellstroke.Content.Lobby;

/// <summary>
/// The stage preview (the map's stage-select panel): the stage's background with its mobs walking down,
/// seen between the two open leaves of a door, the stage's name, a play button and the way back to the map.
/// The background and walkers are world objects under a root that is shown only with the panel.
/// </summary>
internal static class StagePreviewPanel
{
    internal sealed record Parts(GameObject Root, UI_StagePreview Preview, Label StageName);

    public const int Walkers = 8;

    /// <summary>How far the walkers' root sits right of the centre: their x runs from −5 to −0.6 under it.</summary>
    public const float RootX = 2.8f;

    public const float BandHeight = 170;

    public static Parts Build(Transform canvas)
    {
        var panel = Ui.Stretch("StageSelect", canvas);
        var worldRoot = new GameObject("PreviewWorld");
        worldRoot.Transform.LocalPosition = new Vector3(RootX, 0, 0);
        panel.GameObject.AddComponent<ShownWith>().target = worldRoot;

        var door = Ui.Stretch("UI_PreviewDoor", panel.Transform).GameObject.AddComponent<UI_PreviewDoor>();
        door.doorSize = 560;
        door.left = Leaf("Left", door.Transform, "Images/UI/Stage/door_left", new Vector2(1, 0.5f));
        door.right = Leaf("Right", door.Transform, "Images/UI/Stage/door_right", new Vector2(0, 0.5f));

        var topBand = Panel("TopBand", panel.Transform, Top, new Vector2(0, -BandHeight / 2), new Vector2(720, BandHeight), "Images/UI/Frame/panel_dark");
        var name = Text("StageName", topBand.Transform, Centre, new Vector2(40, 0), new Vector2(520, 60), 36, color: Gold);
        name.Bold = true;
        var back = IconButton("BackBtn", topBand.Transform, Left, new Vector2(60, 0), 80, "Images/UI/Button/btn_back");
        var bottomBand = Panel("BottomBand", panel.Transform, Bottom, new Vector2(0, BandHeight / 2), new Vector2(720, BandHeight), "Images/UI/Frame/panel_dark");
        var (play, caption) = TextButton("PlayBtn", bottomBand.Transform, Centre, Vector2.Zero, new Vector2(300, 96), "Images/UI/Button/btn_green", "", 34);
        caption.Text = Game.Data.Tables.GameData.FindEtcStr(Game.Data.Tables.EtcKeys.Play);

        var preview = panel.GameObject.AddComponent<UI_StagePreview>();
        preview.door = door;
        preview.bgParentTf = worldRoot.Transform;
        preview.mobCnt = Walkers;
        preview.proto = Templates.Instantiate(ContentTemplatePaths.PreviewWalker, worldRoot.Transform);

        var parts = new Parts(panel.GameObject, preview, name);
        back.OnClick.AddListener(() => World(parts)?.Back());
        play.OnClick.AddListener(() => World(parts)?.EnterStage());
        panel.GameObject.SetActive(false);
        worldRoot.SetActive(false);
        return parts;
    }

    /// <summary>Opens the preview of a card's stage: the map makes room, the background and walkers are built for it.</summary>
    public static void Show(UI_StageLobby card)
    {
        if (card.world == null || card.stageInfo == null) return;
        var panel = card.world.stageSelect;
        var preview = panel?.GetComponent<UI_StagePreview>();
        if (preview == null) return;
        PlayData.Instance.Stage = card.stageInfo.code;
        card.world.ShowStageSelect();
        preview.SetStage(card.stageInfo.code);
        // the background is centred on the screen, not on the walkers' root
        if (preview.bgObj != null) preview.bgObj.Transform.LocalPosition = new Vector3(-RootX, 0, 0);
        var name = panel!.Transform.Find("TopBand/StageName")?.GetComponent<Label>();
        if (name != null) name.Text = card.stageName?.Text ?? "";
    }

    private static UI_World? World(Parts parts) => parts.Root.Transform.Parent?.GetComponentInChildren<UI_World>(true);

    // A leaf as tall as the window between the bands, pivoted on its inner edge so the open door leaves a pillar at each side.
    private static RectTransform Leaf(string name, Transform door, string sprite, Vector2 pivot)
    {
        var img = Ui.Image(name, door, Centre, Vector2.Zero, new Vector2(180, 1280 - 2 * BandHeight + 40), sprite);
        img.RaycastTarget = false;
        var rt = img.RectTransform;
        rt.Pivot = pivot;
        return rt;
    }

    /// <summary>A mob walking down the preview: body, collider, shadow in thirds of a unit, and its look.</summary>
    internal static GameObject BuildWalker(Transform? parent)
    {
        var go = new GameObject("PreviewMob", parent: parent) { LayerName = "Mob" };
        var rb = go.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0f;
        rb.Constraints = RigidbodyConstraints2D.FreezeRotation;
        var col = go.AddComponent<CircleCollider2D>();
        col.Radius = 0.3f;
        col.IsTrigger = true;
        var walker = go.AddComponent<PreviewMob>();
        walker.rb = rb;
        walker.Colider = col;

        var shadowRoot = new GameObject("ShadowRoot", parent: go.Transform);
        shadowRoot.Transform.LocalScale = new Vector3(Mobs.MobContent.ShadowRootScale, Mobs.MobContent.ShadowRootScale, 1f);
        var shadow = new GameObject("Shadow", parent: shadowRoot.Transform);
        var sr = shadow.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite("Images/Field/shadow");
        sr.SortingOrder = Units.UnitContent.ShadowOrder;
        walker.shadow = shadow;

        var look = new GameObject("Visual", parent: go.Transform);
        var renderer = look.AddComponent<SpriteRenderer>();
        renderer.SortingOrder = MobUnit.LookSortingOrder;
        var visual = look.AddComponent<CharVisual>();
        visual.spRender = renderer;
        walker.charVisual = visual;
        return go;
    }
}
