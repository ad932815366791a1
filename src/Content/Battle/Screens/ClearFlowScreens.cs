using System.Numerics;
using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Field;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Effects;
using Spellstroke.Game.Screens.Battle;

namespace Spellstroke.Content.Battle.Screens;

/// <summary>
/// The floor's end on the battle HUD: the stage-clear flow with the fairy (on the field), her line and the
/// yes/no popup; the clear event (its "LevelUp" child, the card panel, is the card screens'); the fade
/// that builds the next floor; the kill rewards with their essence pickups.
/// </summary>
internal static class ClearFlowScreens
{
    /// <summary>The essence pickup the kill rewards pool.</summary>
    public const string EssencePickup = "Prefebs/UI/EssencePickup";

    /// <summary>The one-shot level-up effect the event outcomes name ("Fx/levelup").</summary>
    public const string LevelUpFx = ContentTemplatePaths.EffectFolder + "levelup";

    /// <summary>Where the fairy hovers, above the field's middle.</summary>
    public static readonly Vector3 FairyPlace = new(0, 3.4f, 0);

    public const float FairyFrameSeconds = 0.1f;
    public const int FairySortingOrder = 30;

    /// <summary>Seconds of the fade to black; the next floor is built at <see cref="FadeEventTime"/>.</summary>
    public const float FadeInSeconds = 0.35f;
    public const float FadeEventTime = 0.5f;

    /// <summary>Pickup flight speed (canvas units a second) and its wait before flying.</summary>
    public const float PickupSpeed = 1800f;
    public const float PickupWait = 0.3f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1f);
    private static readonly Vector2 YesNoSize = new(210, 84);

    public static void Register()
    {
        Templates.Register(EssencePickup, EssencePickupTemplate);
        Templates.Register(LevelUpFx, parent => BattleTemplates.Effect("levelup", parent));
    }

    /// <summary>Builds this group's screens on the battle HUD.</summary>
    public static void Build(BattleSystem bs, Transform hud)
    {
        var white = Color.White;
        var clear = bs.ui_cliearEvent ?? hud.Find("ClearEvent")?.GameObject.GetComponent<UI_ClearEvent>();
        if (clear != null) BuildClearEvent(bs, clear, white);

        var flowObj = new GameObject("StageClearSystem", transform: new RectTransform(), parent: hud);
        var flow = flowObj.AddComponent<UI_StageClearSystem>();
        flow.clearResult = clear;
        flow.heroAppearProcess = bs.HeroAppearProcess;
        flow.randomEvent = bs.randomEvent;
        flow.mobIntersectionParent = hud;
        flow.tileIntersectionParent = hud;
        BuildFairy(flow, hud, white);
        BuildPopup(flow, hud, white);

        var fade = hud.Find("FadeInOutForStageReset")?.GameObject;
        if (fade != null) BuildFade(flow, fade);

        var reward = hud.Find("MobRewardSystem")?.GameObject.GetComponent<UI_MobRewardSystem>();
        // the pool is made when the scene wakes up, after this build
        if (reward != null) reward.mobRewardObj = EssencePickup;
    }

    // The clear event's background (a shade over the field: the event also opens for floor 1's first cards, so it
    // carries no word of victory) and the reward message.
    private static void BuildClearEvent(BattleSystem bs, UI_ClearEvent clear, Color white)
    {
        var root = clear.Transform;
        var shade = Ui.Image("Bg", root, Centre, Vector2.Zero, new Vector2(720, 1280), "Images/UI/Frame/white");
        shade.Color = new Color(0, 0, 0, 0.35f);
        shade.RaycastTarget = false;
        clear.bg = shade.Transform;

        var msg = Ui.Image("RewardMsg", root, Top, new Vector2(0, -230), new Vector2(560, 150), "Images/UI/Frame/panel", ImageType.Sliced);
        msg.RaycastTarget = false;
        clear.msg1 = Ui.Text("Msg1", msg.Transform, Centre, new Vector2(0, 30), new Vector2(520, 50), 34, TextAnchor.MiddleCenter, white);
        clear.msg2 = Ui.Text("Msg2", msg.Transform, Centre, new Vector2(0, -30), new Vector2(520, 50), 28, TextAnchor.MiddleCenter, white);
        clear.rewardMsgParent = msg.Transform;
        msg.GameObject.SetActive(false);

        // the card panel is the card screens' (built next, as a child of this object)
        clear.lvExp = bs.lvExp;
    }

    // The fairy on the field (stand-by and smash frames) with her line in a bubble on the HUD.
    private static void BuildFairy(UI_StageClearSystem flow, Transform hud, Color white)
    {
        var bubble = Ui.Image("FairyMent", hud, Centre, new Vector2(0, 420), new Vector2(520, 90), "Images/UI/Frame/panel", ImageType.Sliced);
        bubble.RaycastTarget = false;
        flow.fairyMent = Ui.Text("Text", bubble.Transform, Centre, Vector2.Zero, new Vector2(500, 80), 32, TextAnchor.MiddleCenter, white);
        bubble.GameObject.SetActive(false);

        var go = new GameObject("Fairy");
        go.Transform.LocalPosition = FairyPlace;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.SortingOrder = FairySortingOrder;
        var fairy = go.AddComponent<Fairy>();
        fairy.sr = sr;
        fairy.stand = Frames("Images/Field/fairy_stand");
        fairy.action = Frames("Images/Field/fairy_action");
        fairy.aniInterval = FairyFrameSeconds;
        go.AddComponent<ShowAlongside>().other = bubble.GameObject;
        go.SetActive(false);
        flow.fairy = fairy;
    }

    private static List<Sprite> Frames(string folder) =>
        Resources.LoadAllSprites(folder).OrderBy(s => s.Name, StringComparer.Ordinal).ToList();

    // The second bonus's question: the fairy's line above asks, the two buttons answer.
    private static void BuildPopup(UI_StageClearSystem flow, Transform hud, Color white)
    {
        var popup = Ui.Image("FairyYesNoPopup", hud, Centre, new Vector2(0, 290), new Vector2(520, 140), "Images/UI/Frame/panel_dark", ImageType.Sliced);
        popup.GameObject.AddComponent<ClickGuard>();
        Ui.TextButton("Yes", popup.Transform, Centre, new Vector2(-125, 0), YesNoSize, "Images/UI/Button/btn_green", GameData.FindEtcStr(EtcKeys.Yes), 32, white, onClick: flow.ClickYes);
        Ui.TextButton("No", popup.Transform, Centre, new Vector2(125, 0), YesNoSize, "Images/UI/Button/btn_gray", GameData.FindEtcStr(EtcKeys.No), 32, white, onClick: flow.ClickNo);
        popup.GameObject.SetActive(false);
        flow.fairyYesNoPopup = popup.GameObject;
    }

    // The fade: black in over a third of a second, the next floor built at half a second (which hides it).
    private static void BuildFade(UI_StageClearSystem flow, GameObject fade)
    {
        var reset = fade.AddComponent<UI_StageReset>();
        reset.ui_StageClearSystem = flow;
        var clip = new AnimationClip("StageResetFade", FadeEventTime)
            .Add(new ColorTrack("", typeof(Image), nameof(Image.Color),
                [new Keyframe<Color>(0, new Color(0, 0, 0, 0)), new Keyframe<Color>(FadeInSeconds, Color.Black)]))
            .AddEvent(FadeEventTime, nameof(UI_StageReset.LoadStart));
        var anim = fade.AddComponent<Animation>();
        anim.Clip = clip;
        anim.PlayAutomatically = true;
    }

    // One essence pickup: the essence icon on a HUD rectangle, flying to the essence bar.
    private static GameObject EssencePickupTemplate(Transform? parent)
    {
        var rt = new RectTransform { SizeDelta = new Vector2(44, 44) };
        var go = new GameObject("EssencePickup", transform: rt, parent: parent);
        var img = go.AddComponent<Image>();
        img.Sprite = Resources.LoadSprite("Images/UI/Currency/essence");
        img.RaycastTarget = false;
        var box = go.AddComponent<EssenceBox>();
        box.speed = PickupSpeed;
        box.waitSec = PickupWait;
        return go;
    }
}
