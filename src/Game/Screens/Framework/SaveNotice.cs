using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Storage;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;

namespace Spellstroke.Game.Screens.Framework;

/// <summary>
/// A small notice over every scene when the preferences cannot be saved: it shows when a run of failed saves
/// begins, stays <see cref="HoldSeconds"/> on the unscaled clock and fades, does not come back in the same run,
/// and hides at once when a save works. It never takes pointer hits.
/// Moments: LateUpdate reads the store's write status, so a save made earlier in the frame shows in that frame.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const string ObjectName = "SaveNotice";
    public const string Heading = "저장하지 못했습니다: 디스크를 확인하세요";
    public const float HoldSeconds = 6f;
    public const float FadeSeconds = 0.5f;
    // Above every screen canvas of the game.
    public const int CanvasOrder = 1000;

    private static SaveNotice? _installed;

    /// <summary>Forgets the notice of the old world (an engine reset).</summary>
    internal static void ResetState() => _installed = null;

    private GameObject _panel = null!;
    private CanvasGroup _group = null!;
    private Label _reason = null!;
    private PreferenceStore? _store;
    private int _shownStreak;
    private float _shownFor;

    /// <summary>True while the notice is on screen.</summary>
    public bool IsShowing => _panel.ActiveSelf;

    /// <summary>Why the save failed, as the notice shows it.</summary>
    public string Reason => _reason.Text;

    /// <summary>Builds the notice once, kept across scene loads; later calls return the same one.</summary>
    public static SaveNotice Install()
    {
        if (_installed is { IsAlive: true }) return _installed;

        var root = new GameObject(ObjectName, transform: new RectTransform());
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = CanvasOrder;

        // under the top bar, so the floor and gold stay readable
        var panel = Rect(root.Transform, "Panel", new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(660, 92));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var back = panel.GameObject.AddComponent<Image>();
        back.Sprite = Sprite.FromTexture(Texture.WhitePixel);
        back.Color = Color.FromBytes(70, 18, 28, 230);
        back.RaycastTarget = false;

        Text(Rect(panel, "Heading", new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(620, 36)),
            Heading, 24, Color.FromBytes(255, 214, 110), bold: true);
        var reason = Text(Rect(panel, "Reason", new Vector2(0.5f, 1), new Vector2(0, -52), new Vector2(620, 36)),
            "", 16, Color.FromBytes(220, 200, 205), bold: false);
        reason.Wrap = true;

        var notice = root.AddComponent<SaveNotice>();
        notice._panel = panel.GameObject;
        notice._group = group;
        notice._reason = reason;
        panel.GameObject.SetActive(false);
        GameObject.DontDestroyOnLoad(root);
        return _installed = notice;
    }

    protected override void LateUpdate()
    {
        var store = PlayerPrefs.Store;
        if (store != _store)
        {
            // a new store numbers its runs afresh
            _store = store;
            _shownStreak = 0;
        }
        var status = store.WriteStatus;
        if (!status.Failed)
        {
            if (IsShowing) _panel.SetActive(false);
            return;
        }
        if (status.FailureStreak != _shownStreak)
        {
            _shownStreak = status.FailureStreak;
            _shownFor = 0;
            _group.Alpha = 1;
            _panel.SetActive(true);
        }
        if (!IsShowing) return;

        _reason.Text = status.Error!;
        _shownFor += Time.UnscaledDeltaTime;
        float left = HoldSeconds + FadeSeconds - _shownFor;
        if (left <= 0) _panel.SetActive(false);
        else _group.Alpha = Math.Min(1f, left / FadeSeconds);
    }

    // A rect hung from a point of its parent by its own top centre.
    private static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 at, Vector2 size)
    {
        var rt = new RectTransform();
        _ = new GameObject(name, transform: rt, parent: parent);
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = size;
        rt.AnchoredPosition = at;
        return rt;
    }

    private static Label Text(RectTransform rt, string text, float size, Color color, bool bold)
    {
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        label.Wrap = false;
        label.SupportRichText = false;
        label.Alignment = TextAnchor.UpperCenter;
        label.RaycastTarget = false;
        label.OutlineColor = Color.FromBytes(12, 10, 24, 220);
        label.OutlineWidth = 1.5f;
        return label;
    }
}
