using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Storage;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;

namespace Spellstroke.Game.Screens.Framework;

/// <summary>
/// Small notices over every scene about the save. One shows when the preferences cannot be saved: when a run
/// of failed saves begins, it stays <see cref="HoldSeconds"/> on the unscaled clock and fades, does not come
/// back in the same run, and hides at once when a save works. The other, under it, tells once at start that
/// the save could not be read (a new one begun, or the backup loaded) and where the unreadable file was kept;
/// it stays <see cref="LoadHoldSeconds"/> and fades. Neither takes pointer hits.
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

    /// <summary>The save could not be read and the game began a new one.</summary>
    public const string StartedNewHeading = "저장을 읽지 못해 새로 시작합니다";
    /// <summary>The save could not be read and its backup was loaded.</summary>
    public const string BackupHeading = "저장을 읽지 못해 백업을 불러왔습니다";
    /// <summary>The save file was missing and its backup was loaded.</summary>
    public const string MissingHeading = "저장 파일이 없어 백업을 불러왔습니다";
    public const string KeptFileLine = "읽지 못한 파일을 보관했습니다: ";
    public const string KeptSaveLine = "읽지 못한 저장을 보관했습니다: ";
    public const string FolderLine = "폴더: ";
    /// <summary>The load notice has more to read than the failed save's.</summary>
    public const float LoadHoldSeconds = 12f;

    private const float PanelWidth = 660, LineWidth = 620, ReasonSize = 16, DetailSize = 20;

    private static SaveNotice? _installed;

    /// <summary>Forgets the notice of the old world (an engine reset).</summary>
    internal static void ResetState() => _installed = null;

    private GameObject _panel = null!;
    private CanvasGroup _group = null!;
    private Label _reason = null!;
    private PreferenceStore? _store;
    private int _shownStreak;
    private float _shownFor;

    private GameObject _loadPanel = null!;
    private CanvasGroup _loadGroup = null!;
    private Label _loadHeading = null!;
    private Label _loadDetail = null!;
    private float _loadShownFor;

    /// <summary>True while the notice is on screen.</summary>
    public bool IsShowing => _panel.ActiveSelf;

    /// <summary>Why the save failed, as the notice shows it.</summary>
    public string Reason => _reason.Text;

    /// <summary>True while the notice of an unreadable save is on screen.</summary>
    public bool IsTellingLoad => _loadPanel.ActiveSelf;

    /// <summary>The unreadable save's heading and its lines (what was kept, the folder), as shown.</summary>
    public string LoadHeading => _loadHeading.Text;
    public string LoadDetail => _loadDetail.Text;

    /// <summary>
    /// Builds the notice once, kept across scene loads; later calls return the same one. The first call tells
    /// how the store's load and the save's reading went.
    /// </summary>
    public static SaveNotice Install()
    {
        if (_installed is { IsAlive: true }) return _installed;

        var root = new GameObject(ObjectName, transform: new RectTransform());
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = CanvasOrder;

        // under the top bar, so the floor and gold stay readable
        var (panel, group) = Panel(root.Transform, "Panel", -140, 92, 230);
        Text(Rect(panel, "Heading", new Vector2(0, -12), new Vector2(LineWidth, 36)),
            Heading, 24, Color.FromBytes(255, 214, 110), bold: true);
        var reason = Text(Rect(panel, "Reason", new Vector2(0, -52), new Vector2(LineWidth, 36)),
            "", ReasonSize, Color.FromBytes(220, 200, 205), bold: false);
        reason.Wrap = true;

        // under the failed save's place, so both can show; its height follows its lines, and it stands over the
        // hero's panel, so it hides what is behind it better
        var (loadPanel, loadGroup) = Panel(root.Transform, "LoadPanel", -240, 92, 248);
        var loadHeading = Text(Rect(loadPanel, "Heading", new Vector2(0, -12), new Vector2(LineWidth, 36)),
            "", 24, Color.FromBytes(255, 214, 110), bold: true);
        var loadDetail = Text(Rect(loadPanel, "Detail", new Vector2(0, -52), new Vector2(LineWidth, 24)),
            "", DetailSize, Color.FromBytes(220, 200, 205), bold: false);
        loadDetail.Wrap = true;

        var notice = root.AddComponent<SaveNotice>();
        notice._panel = panel.GameObject;
        notice._group = group;
        notice._reason = reason;
        notice._loadPanel = loadPanel.GameObject;
        notice._loadGroup = loadGroup;
        notice._loadHeading = loadHeading;
        notice._loadDetail = loadDetail;
        panel.GameObject.SetActive(false);
        loadPanel.GameObject.SetActive(false);
        notice.TellLoad(PlayerPrefs.Store, UserData.Existing?.UnreadableSaveKeptUnder);
        GameObject.DontDestroyOnLoad(root);
        return _installed = notice;
    }

    // Shows the load notice when the store did not begin as saved or the save under it was unreadable.
    private void TellLoad(PreferenceStore store, string? saveKeptUnder)
    {
        var report = store.LoadReport;
        if (report.Outcome == PreferenceLoadOutcome.AsSaved && saveKeptUnder is null) return;

        _loadHeading.Text = report.Outcome == PreferenceLoadOutcome.StartedEmpty || saveKeptUnder is not null ? StartedNewHeading
            : report.Kept.Count > 0 ? BackupHeading : MissingHeading;
        var lines = report.Kept.Select(k => KeptFileLine + Path.GetFileName(k)).ToList();
        string fileName = Path.GetFileName(store.FilePath) ?? PreferenceStore.FileName;
        if (saveKeptUnder is not null) lines.Add($"{KeptSaveLine}{fileName}의 \"{saveKeptUnder}\"");
        if (Path.GetDirectoryName(store.FilePath) is { Length: > 0 } folder) lines.Add(FitPath(FolderLine, folder));
        _loadDetail.Text = string.Join('\n', lines);

        var detail = (RectTransform)_loadDetail.Transform;
        detail.SizeDelta = new Vector2(LineWidth, _loadDetail.PreferredHeight);
        ((RectTransform)_loadPanel.Transform).SizeDelta = new Vector2(PanelWidth, 52 + detail.SizeDelta.Y + 14);
        _loadShownFor = 0;
        _loadGroup.Alpha = 1;
        _loadPanel.SetActive(true);
    }

    // A folder too wide for a line loses its leading parts ("폴더: .../share/Spellstroke"); a last part too wide wraps.
    private static string FitPath(string prefix, string path, float width = LineWidth)
    {
        var m = TextMetrics.Current;
        char sep = Path.DirectorySeparatorChar;
        var parts = path.Split(sep);
        string line = prefix + path;
        for (int i = 1; i < parts.Length - 1 && m.MeasureLine(line, DetailSize).X > width; i++)
            line = prefix + "..." + sep + string.Join(sep, parts[(i + 1)..]);
        return line;
    }

    protected override void LateUpdate()
    {
        if (_loadPanel.ActiveSelf) Fade(_loadPanel, _loadGroup, ref _loadShownFor, LoadHoldSeconds);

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
        Fade(_panel, _group, ref _shownFor, HoldSeconds);
    }

    // Holds a shown panel on the unscaled clock, then fades it out and puts it away.
    private static void Fade(GameObject panel, CanvasGroup group, ref float shownFor, float hold)
    {
        shownFor += Time.UnscaledDeltaTime;
        float left = hold + FadeSeconds - shownFor;
        if (left <= 0) panel.SetActive(false);
        else group.Alpha = Math.Min(1f, left / FadeSeconds);
    }

    // A panel hung from the top centre of the screen, seen through and never hit.
    private static (RectTransform Panel, CanvasGroup Group) Panel(Transform parent, string name, float top, float height, byte alpha)
    {
        var rt = Rect(parent, name, new Vector2(0, top), new Vector2(PanelWidth, height));
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        group.BlocksRaycasts = false;
        var back = rt.GameObject.AddComponent<Image>();
        back.Sprite = Sprite.FromTexture(Texture.WhitePixel);
        back.Color = Color.FromBytes(70, 18, 28, alpha);
        back.RaycastTarget = false;
        return (rt, group);
    }

    // A rect hung from the top centre of its parent by its own top centre.
    private static RectTransform Rect(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var rt = new RectTransform();
        _ = new GameObject(name, transform: rt, parent: parent);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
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
