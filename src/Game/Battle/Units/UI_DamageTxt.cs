using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Routines;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Effects;

namespace Spellstroke.Game.Battle.Units;

/// <summary>
/// A floating text on the damage canvas: placed over a world point and popped in with a scale tween, or
/// following a transform. Pooled; every initialisation sets colour and font again, so a reused text never
/// keeps its previous user's look. The label is a UI label: it draws where the damage canvas draws, among the
/// world's renderers at the canvas's sorting order (<see cref="SortingOrder"/>), so higher sprites cover it.
/// Moments: Awake finds the label; LateUpdate re-anchors a following text.
/// </summary>
public class UI_DamageTxt : Behaviour
{
    public const float PopFrom = 2.2f, PopTo = 3f, PopSeconds = 0.5f;

    /// <summary>The sorting order the floating texts draw at among the world's renderers (the damage canvas's).</summary>
    public const int SortingOrder = 15;

    /// <summary>The font every initialisation starts from, a resource path (empty = the label's own).</summary>
    public string? defaultFont;

    /// <summary>The font in use; the label draws in the face it names (<see cref="UseFont"/>).</summary>
    public string? font;

    public Label? txt;
    public RectTransform? rectTransform;
    public Image? bg;
    public float scale = 1f;
    public Transform? targetTf;

    private RoutineHandle _pop;
    // the label's face as built, for a text whose font names none
    private FontFace? _ownFace;

    internal static Camera? MainCamera => ObjStore.Instance?.mainCamera;

    protected override void Awake()
    {
        txt ??= GetComponentInChildren<Label>(true);
        rectTransform ??= Transform as RectTransform;
    }

    protected override void LateUpdate()
    {
        if (targetTf != null && !targetTf.IsDestroyed) Anchor(targetTf.Position);
    }

    /// <summary>A white text popped at <paramref name="pos"/>.</summary>
    public void Init(Camera? mainCam, Vector3 pos, string text, float scale)
    {
        targetTf = null;
        Init(mainCam, pos, text, Color.White, scale);
    }

    /// <summary>A coloured text popped at <paramref name="pos"/>, in the default font.</summary>
    public void Init(Camera? mainCam, Vector3 pos, string text, Color color, float scale)
    {
        this.scale = scale;
        if (txt != null) txt.Color = color;
        UseFont(defaultFont);
        targetTf = null;
        Process(mainCam, pos, text);
    }

    /// <summary>Anchors the text over <paramref name="pos"/>, sets it, and pops it from 2.2 × to 3 × its scale in 0.5 s.</summary>
    public void Process(Camera? mainCam, Vector3 pos, string text)
    {
        Anchor(pos);
        if (txt != null) txt.Text = text;
        _pop.Stop();
        _pop = IsActiveAndEnabled
            ? RunCoroutine(CustomEffects.Scale(GameObject, PopSeconds, PopFrom * scale, PopTo * scale, CustomEffects.inoutQuintic))
            : default;
    }

    /// <summary>Follow mode: the text stays over <paramref name="tf"/> at its scale, without a pop.</summary>
    public void Init(Camera? mainCam, Transform tf, string text, Color color, float scale)
    {
        this.scale = scale;
        if (txt != null) txt.Color = color;
        UseFont(defaultFont);
        targetTf = tf;
        _pop.Stop();
        _pop = default;
        if (txt != null) txt.Text = text;
        Anchor(tf.Position);
        Transform.LocalScale = new Vector3(scale);
        if (bg != null && txt != null) bg.RectTransform.SizeDelta = new Vector2(txt.PreferredWidth, txt.PreferredHeight) * 2f;
    }

    /// <summary>Sets <see cref="font"/> and draws the label in the face it names (the label's own for none).</summary>
    public void UseFont(string? name)
    {
        font = name;
        if (txt == null) return;
        _ownFace ??= txt.Font;
        txt.Font = CriFontInfo.FaceOf(name, _ownFace.Value, this);
    }

    /// <summary>The outline colour, as the renderer keeps it (8 bits a channel).</summary>
    public void SetOutline(Color outline)
    {
        if (txt == null) return;
        static float Q(float c) => MathF.Round(Math.Clamp(c, 0f, 1f) * 255f) / 255f;
        txt.OutlineColor = new Color(Q(outline.R), Q(outline.G), Q(outline.B), Q(outline.A));
    }

    private void Anchor(Vector3 world)
    {
        var a = CalAnchorPos(world.X, world.Y);
        if (rectTransform != null)
        {
            rectTransform.AnchoredPosition = a;
            var lp = rectTransform.LocalPosition;
            rectTransform.LocalPosition = lp with { Z = 0f };
        }
        else Transform.LocalPosition = new Vector3(a, 0f);
    }

    public static Vector2 CalAnchorPos(float x, float y) => CalAnchorPos(new Vector2(x, y));

    /// <summary>
    /// A world point in the damage canvas's centre-anchored coordinates: the camera's viewport point times the
    /// canvas size, less half the size. Points outside the view fall outside the canvas (no clamping).
    /// </summary>
    public static Vector2 CalAnchorPos(Vector2 pos)
    {
        var store = ObjStore.Instance;
        var cam = store?.mainCamera;
        var rt = store?.damCanvasRT;
        if (cam == null || rt == null) return pos;
        var v = cam.WorldToViewportPoint(pos);
        var r = rt.Rect;
        float sx = r.Width, sy = r.Height;
        return new Vector2(v.X * sx - sx * 0.5f, v.Y * sy - sy * 0.5f);
    }

    /// <summary>A styled text at a world point (+ 0.1 up); null when the scene has no text pool.</summary>
    public static UI_DamageTxt? SummonColorFontText(Vector3 worldPos, string txt, Color color, float size, string? font, Color outline) =>
        SummonStyled(worldPos, txt, color, size, font, outline, -1);

    /// <summary>The styled form with a count limit (the oldest text is reused at the limit).</summary>
    internal static UI_DamageTxt? SummonStyled(Vector3 worldPos, string txt, Color color, float size, string? font, Color outline, int limit)
    {
        var t = Take(TemplatePaths.InGameText2, PlayData.Instance.TxtDuration, limit, txt);
        if (t == null) return null;
        t.SetOutline(outline);
        t.Init(MainCamera, worldPos + new Vector3(0f, 0.1f, 0f), txt, color, size);
        if (!string.IsNullOrEmpty(font)) t.UseFont(font);
        return t;
    }

    /// <summary>A pooled text that switches itself off after <paramref name="lifetime"/> seconds, under the damage canvas.</summary>
    internal static UI_DamageTxt? Take(string path, float lifetime, int limit, string what) =>
        Place(ObjStore.Instance?.objPool?.summonObj(path, lifetime, limit, ObjStore.Instance?.damCanvas?.Transform), path, what);

    /// <summary>A pooled text without a lifetime, under the damage canvas.</summary>
    internal static UI_DamageTxt? TakeUntimed(string path, string what) =>
        Place(ObjStore.Instance?.objPool?.summonObjWithLimitCnt(path, -1, ObjStore.Instance?.damCanvas?.Transform), path, what);

    private static UI_DamageTxt? Place(GameObject? obj, string path, string what)
    {
        if (obj == null)
        {
            Log.Error($"UI_DamageTxt: no \"{path}\" from the scene's pool; \"{what}\" is not shown");
            return null;
        }
        var t = obj.GetComponent<UI_DamageTxt>();
        if (t == null)
        {
            Log.Error($"UI_DamageTxt: \"{path}\" carries no UI_DamageTxt; \"{what}\" is not shown");
            return null;
        }
        var canvas = ObjStore.Instance?.damCanvas;
        if (canvas != null)
        {
            // a text reused where it was is drawn over the others, as one coming from the pool is
            if (obj.Transform.Parent == canvas.Transform) obj.Transform.SetAsLastSibling();
            else obj.Transform.SetParent(canvas.Transform, false);
        }
        return t;
    }
}
