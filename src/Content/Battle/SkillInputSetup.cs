using System.Numerics;
using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Screens.Battle;
using Spellstroke.Game.Skills;

namespace Spellstroke.Content.Battle;

/// <summary>
/// The drag input's scene objects: the path line with its preview strip and end markers, the aim effect, the
/// slow-motion overlay, the budget bar, the special gauge with its mark and button, and the hit-count anchor;
/// plus the input's tuning values and the hit-count template.
/// </summary>
internal static class SkillInputSetup
{
    /// <summary>The preview strip's layer: it collides with nothing and is only queried.</summary>
    public const string StripLayer = "DragStrip";

    private static readonly Vector2 Bottom = new(0.5f, 0f), BottomRight = new(1f, 0f), Centre = new(0.5f, 0.5f);

    public static void AddTo(SkillSystem ss, Canvas damCanvas)
    {
        RegisterHitCount();
        ss.basicSk1WaitSec = 0.3f;
        ss.basicSk2waitSec = 0.6f;
        ss.oneLvColor = new Color(0.55f, 0.85f, 1f, 1f);
        ss.maxLvColor = new Color(1f, 0.8f, 0.3f, 1f);

        int strip = Layers.Index(StripLayer);
        for (int i = 0; i < 32; i++) Physics2D.IgnoreLayerCollision(strip, i);

        var lineObj = new GameObject("IndicatorLine") { Layer = strip };
        var line = lineObj.AddComponent<LineRenderer>();
        line.Texture = Resources.LoadTexture("Images/drag_line");
        line.StartColor = line.EndColor = new Color(0.7f, 0.9f, 1f, 0.55f);
        line.SortingOrder = 8;
        var pol = lineObj.AddComponent<PolygonCollider2D>();
        pol.IsTrigger = true;
        pol.PathCount = 0;
        ss.indicatorLine = line;
        ss.lineStart = Marker("LineStart", lineObj.Transform);
        ss.lineEnd = Marker("LineEnd", lineObj.Transform);
        lineObj.SetActive(false);

        var aim = new GameObject("SkillIndicator");
        var ps = aim.AddComponent<ParticleSystem>();
        ps.Loop = true;
        ps.StartSize = 0.2f;
        ps.SortingOrder = 9;
        ss.skillIndicator = ps;
        aim.SetActive(false);

        var canvas = Ui.Overlay("SkillInputCanvas", 25);
        var root = canvas.Transform;
        var slow = Ui.Image("SlowFx", root, Centre, Vector2.Zero, new Vector2(720, 1280), "Images/UI/Frame/white");
        slow.Color = new Color(0.2f, 0.35f, 0.6f, 0.18f);
        slow.RaycastTarget = false;
        ss.slowFxObj = slow.GameObject;
        slow.GameObject.SetActive(false);

        ss.dragSlider = Bar("DragSlider", root, Bottom, new Vector2(0, 205), new Vector2(320, 16), "Images/UI/Bar/mp_fill");
        ss.dragSlider.GameObject.SetActive(false);
        // the gauge and its mark above the shield line's drawn strip (up to 240), over the drag bar and the hero,
        // in the gap the block places leave in the middle
        ss.spGauge = Bar("SpGauge", root, Bottom, new Vector2(0, 252), new Vector2(130, 18), "Images/UI/Bar/gauge_fill");
        ss.spMark = Ui.Image("SpMark", ss.spGauge.Transform, Centre, new Vector2(0, 26), new Vector2(26, 26), "Images/UI/Bar/gauge_ring_fill");
        ss.spMark.RaycastTarget = false;

        // says what it is: a bare purple box reads as nothing
        var (btn, _) = Ui.TextButton(Ui.Box("SpSkillBtn", root, BottomRight, new Vector2(-90, 280), new Vector2(120, 120)), "Images/UI/Button/btn_purple",
            "필살기", 30, captionName: "Name", onClick: ss.SpSkillBtnClick);
        var ctrl = new AnimatorController("SpSkillBtn").AddTrigger("Activate");
        ctrl.AddState("Idle", new AnimationClip("SpSkillIdle", 0.1f), loop: false);
        btn.GameObject.AddComponent<Animator>().Controller = ctrl;
        ss.spSkillBtn = btn;
        btn.GameObject.SetActive(false);

        // on the damage canvas for its coordinates, drawn under the floating texts at an order of its own
        ss.hitCountObjPosTf = Ui.Box("HitCountPos", damCanvas.Transform, Centre, Vector2.Zero, new Vector2(10, 10));
        var hitCanvas = ss.hitCountObjPosTf.GameObject.AddComponent<Canvas>();
        hitCanvas.OverrideSorting = true;
        hitCanvas.SortingOrder = SkillSystem.HitCountSortingOrder;
    }

    private static GameObject Marker(string name, Transform parent)
    {
        var go = new GameObject(name, parent: parent);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Resources.LoadSprite("Images/drag_dot");
        sr.SortingOrder = 9;
        return go;
    }

    private static Slider Bar(string name, Transform root, Vector2 anchor, Vector2 pos, Vector2 size, string fill)
    {
        var box = Ui.Box(name, root, anchor, pos, size);
        var slider = box.GameObject.AddComponent<Slider>();
        slider.Interactable = false;
        var back = Ui.Image("Back", box, Centre, Vector2.Zero, size, "Images/UI/Bar/bar_back", ImageType.Sliced);
        back.RaycastTarget = false;
        var f = Ui.Image("Fill", box, Centre, Vector2.Zero, size, fill, ImageType.Sliced);
        f.RaycastTarget = false;
        slider.FillRect = f.RectTransform;
        f.RectTransform.SizeDelta = new Vector2(-4, -4);   // the slider stretches the fill over the bar: inset it
        return slider;
    }

    private static void RegisterHitCount()
    {
        if (Templates.Exists(TemplatePaths.HitCnt)) return;
        Templates.Register(TemplatePaths.HitCnt, parent =>
        {
            var go = new GameObject("HitCnt", transform: new RectTransform(), parent: parent);
            var label = Ui.Text("Text", go.Transform, Centre, Vector2.Zero, new Vector2(260, 120), SkillSystem.HitCountFontSize, TextAnchor.MiddleCenter, Color.White);
            label.RaycastTarget = false;
            // it follows the pointer: near a side it would be cut
            go.AddComponent<KeepOnScreen>().label = label;
            return go;
        });
    }
}
