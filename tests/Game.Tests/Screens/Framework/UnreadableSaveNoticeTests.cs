/*
 * Spoils save files in a temporary folder in chosen ways, starts the lobby on that folder, and
 * checks what the start-up notice says, what is drawn and how much gold the account has. Prepare
 * has to run before StartFrom, because the start reads the store from disk and moves an unreadable
 * file aside. After that the tests look at the running world through Notice, DrawnTexts and
 * KeptAside. The world, the player's preferences and the log switch are process-wide, so Dispose
 * puts back or clears what a test has touched.
 */
using System.Numerics;
using Spellstroke.Content.Lobby;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.Storage;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Framework;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Framework;

/// <summary>The notice at start of a save that could not be read, on the lobby opened as the program opens it.</summary>
public sealed class UnreadableSaveNoticeTests : IDisposable
{
    /// <summary>
    /// Three different amounts, so the gold alone tells the source: 4321 is the latest save, 111
    /// the backup and 1000 an account begun anew.
    /// </summary>
    private const int SavedGold = 4321, BackupGold = 111, NewGold = 1000;

    private readonly TempFolder _temp = new("unreadable");
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the switch as it was
    /// before the constructor turns it off.
    /// </summary>
    private readonly bool _stdErr = Log.ToStdErr;

    public UnreadableSaveNoticeTests() => Log.ToStdErr = false;

    public void Dispose()
    {
        Log.ToStdErr = _stdErr;
        _log.Dispose();
        // The world is reset before the folder is deleted, since its preferences were pointed at
        // that folder.
        TestWorld.Reset();
        _temp.Dispose();
    }

    /// <summary>
    /// Doubled braces are literal ones in an interpolated string: Save(111) gives
    /// {"gold":111,"level":3}.
    /// </summary>
    private static string Save(int gold) => $"{{\"gold\":{gold},\"level\":3}}";

    // The data folder as a person may find it: saves written by the store itself, then spoilt.
    private static void Prepare(string dir, string state)
    {
        string file = Path.Combine(dir, PreferenceStore.FileName);
        // Opens a new store on the folder for each call, as separate runs of the program would.
        // The first call leaves no backup; the second leaves the earlier file as .bak, so the
        // order of two calls decides which gold is in the backup.
        void Write(string save)
        {
            var store = PreferenceStore.InFolder(dir);
            store.SetString(UserData.SaveKey, save);
            Assert.True(store.Save());
        }
        // Keeps the first two thirds, rounded down. The 23 characters of Save(4321) become 15,
        // {"gold":4321,"l, which has lost its closing brace and no longer parses.
        string CutShort(string text) => text[..(text.Length * 2 / 3)];

        switch (state)
        {
            // Written twice so that a backup with other gold lies beside the good file and must be
            // passed over.
            case "a good save": Write(Save(BackupGold)); Write(Save(SavedGold)); break;
            case "nothing saved yet": break;
            case "cut short, no backup": Write(Save(SavedGold)); File.WriteAllText(file, CutShort(File.ReadAllText(file))); break;
            case "cut short, with its backup":
                Write(Save(BackupGold)); Write(Save(SavedGold)); File.WriteAllText(file, CutShort(File.ReadAllText(file))); break;
            case "missing, with its backup": Write(Save(BackupGold)); Write(Save(SavedGold)); File.Delete(file); break;
            // Only the value is cut. The store writes its own file whole around it, so the file
            // reads well and the failure comes later, when the save inside is parsed.
            case "the save inside cut short": Write(CutShort(Save(SavedGold))); break;
            default: throw new ArgumentException(state);
        }
        // Checks the preparation itself: a backup exists in just the three states that write
        // twice. Without this a case could pass for the wrong reason.
        Assert.Equal(state is "cut short, with its backup" or "missing, with its backup" or "a good save", File.Exists(file + ".bak"));
    }

    // As the program starts: the store read from the data folder, the start-up's player and its save, the first scene.
    private static TestWorld StartFrom(string dir) =>
        TestWorld.Create(o => o.OpenScene(LobbyContent.SceneName).Content(_ =>
        {
            // The folder has to be set before the player is set up, or the player's save would be
            // looked for elsewhere.
            PlayerPrefs.Configure(dir);
            GameData.SetUpPlayer();
        }));

    private static SaveNotice Notice => GameObject.FindObjectOfType<SaveNotice>() ?? throw new InvalidOperationException("no notice installed");

    /// <summary>Every text drawn this frame.</summary>
    private static List<string> DrawnTexts()
    {
        // Builds a new list from the current frame and joins the runs of one item, so a text split
        // into several styles still compares as one string. Items stay in drawing order, which the
        // check that the heading lies over the lobby's title relies on.
        var list = new RenderList();
        list.Build();
        return list.Items.Where(i => i.Runs is { Length: > 0 }).Select(i => string.Concat(i.Runs!.Select(r => r.Text))).ToList();
    }

    private static readonly string[] Headings = [SaveNotice.StartedNewHeading, SaveNotice.BackupHeading, SaveNotice.MissingHeading];

    /// <summary>
    /// Fails unless exactly one file was set aside under this name. The pattern leaves the end open
    /// because the suffix differs from one run to the next.
    /// </summary>
    private string KeptAside(string name) =>
        Path.GetFileName(Assert.Single(Directory.GetFiles(_temp.Path, name + ".corrupt-*")));

    public static TheoryData<string, string?, int> Cases => new()
    {
        // what the data folder holds, the notice's heading (null: none), the gold the account starts with
        { "a good save", null, SavedGold },
        { "nothing saved yet", null, NewGold },
        { "cut short, no backup", SaveNotice.StartedNewHeading, NewGold },
        { "cut short, with its backup", SaveNotice.BackupHeading, BackupGold },
        { "missing, with its backup", SaveNotice.MissingHeading, BackupGold },
        { "the save inside cut short", SaveNotice.StartedNewHeading, NewGold },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void At_start_the_window_tells_a_save_that_could_not_be_read_what_was_begun_and_where_the_file_was_kept(string state, string? heading, int gold)
    {
        Prepare(_temp.Path, state);
        var world = StartFrom(_temp.Path);
        world.Step();

        // the start read what it could: the account's gold says which save it began from
        Assert.Equal(gold, (int)UserData.Instance.properties.Get(UserData.GoldStr));
        Assert.Equal(LobbyContent.SceneName, SceneManager.ActiveScene.Name);
        var notice = Notice;
        var texts = DrawnTexts();
        // The notice is installed even when it has nothing to tell, so its silence is checked by
        // its flag and by the absence of all three headings.
        if (heading is null)
        {
            Assert.False(notice.IsTellingLoad);
            Assert.Empty(texts.Intersect(Headings));
            return;
        }
        string folder = SaveNotice.FolderLine + _temp.Path;
        // A damaged file is renamed and named in the detail. A save damaged inside a good file
        // stays in prefs.json under another key. With the file missing there is nothing to keep,
        // so only the folder is told.
        string detail = state switch
        {
            "cut short, no backup" or "cut short, with its backup" => SaveNotice.KeptFileLine + KeptAside("prefs.json") + "\n" + folder,
            "the save inside cut short" => SaveNotice.KeptSaveLine + "prefs.json의 \"" + UserData.UnreadableSaveKey + "\"\n" + folder,
            _ => folder,
        };
        Assert.True(notice.IsTellingLoad);
        Assert.Equal(heading, notice.LoadHeading);
        Assert.Equal(detail, notice.LoadDetail);
        // drawn over the lobby
        Assert.True(texts.IndexOf(heading) > texts.IndexOf("로비"), string.Join(" | ", texts));
        Assert.Contains(detail, texts);
    }

    [Fact]
    public void The_notice_shows_once_per_start_through_scene_loads_and_takes_no_taps()
    {
        Prepare(_temp.Path, "cut short, no backup");
        var world = StartFrom(_temp.Path);
        world.Step();
        var notice = Notice;
        Assert.True(notice.IsTellingLoad);

        // nothing of it is hit: the tap on its middle goes to the lobby under it
        var panel = (RectTransform)GameObject.Find("LoadPanel")!.Transform;
        Assert.True(EventSystem.Current.Raycast(TestWorld.CentreOf(panel), out var top));
        Assert.False(top.GameObject.Transform.IsChildOf(notice.Transform), top.GameObject.Name);

        // a scene load halfway keeps the same notice on its own clock
        world.RunSeconds(SaveNotice.LoadHoldSeconds / 2);
        SceneManager.LoadScene(LobbyContent.SceneName);
        world.Step(2);
        // A second Install returns the living notice, so a scene load makes no copy.
        Assert.Same(notice, SaveNotice.Install());
        Assert.Single(GameObject.FindObjectsOfType<SaveNotice>());
        Assert.Contains(SaveNotice.StartedNewHeading, DrawnTexts());
        // Allows the other half of the hold time, the fade and 0.2 s of slack, at 60 frames a
        // second. A clock started again by the scene load would need the whole hold time and
        // overrun this, as long as half of it exceeds the slack.
        world.Step("the notice fades by itself", () => !notice.IsTellingLoad, (int)((SaveNotice.LoadHoldSeconds / 2 + SaveNotice.FadeSeconds + 0.2f) * 60));

        // later loads do not bring it back
        SceneManager.LoadScene(LobbyContent.SceneName);
        world.Step(2);
        Assert.Same(notice, SaveNotice.Install());
        Assert.False(notice.IsTellingLoad);
        Assert.DoesNotContain(SaveNotice.StartedNewHeading, DrawnTexts());
    }

    [Fact]
    public void A_data_folder_too_long_for_a_line_is_shown_by_its_last_parts_and_every_line_fits_the_panel()
    {
        string deep = _temp.Path;
        // Adds eight names of 27 characters and a separator each, 224 characters in all. The last
        // one, ending in 7, is looked for below.
        for (int i = 0; i < 8; i++) deep = Path.Combine(deep, $"a-rather-long-folder-name-{i}");
        Directory.CreateDirectory(deep);
        Prepare(deep, "the save inside cut short");
        // Has to follow Prepare, which asserts that this state has no backup. With the main file
        // then deleted, an unreadable backup is all the start can find, so it sets that aside and
        // begins anew.
        File.WriteAllText(Path.Combine(deep, PreferenceStore.FileName + ".bak"), "{ cut");
        File.Delete(Path.Combine(deep, PreferenceStore.FileName));
        StartFrom(deep).Step();

        var notice = Notice;
        Assert.Equal(SaveNotice.StartedNewHeading, notice.LoadHeading);
        var lines = notice.LoadDetail.Split('\n');
        Assert.StartsWith(SaveNotice.KeptFileLine + "prefs.json.bak.corrupt-", lines[0], StringComparison.Ordinal);
        string folder = lines[^1];
        Assert.StartsWith(SaveNotice.FolderLine + ".../", folder, StringComparison.Ordinal);
        // Skips the label and the three dots. What remains starts with a slash, so the real path
        // ending in it shows that the cut fell between two folder names.
        Assert.EndsWith(folder[(SaveNotice.FolderLine.Length + 3)..], deep, StringComparison.Ordinal);
        Assert.EndsWith("/a-rather-long-folder-name-7", folder, StringComparison.Ordinal);

        // the folder's line fits as one line; a longer one wraps, and the panel holds every wrapped line
        var panel = (RectTransform)GameObject.Find("LoadPanel")!.Transform;
        var detail = (RectTransform)panel.Find("Detail")!;
        var detailLabel = detail.GetComponent<Label>()!;
        var heading = panel.Find("Heading")!.GetComponent<Label>()!;
        Assert.True(heading.PreferredWidth <= panel.Rect.Width - 20, $"heading {heading.PreferredWidth}");
        Assert.True(TextMetrics.Current.MeasureLine(lines[^1], detailLabel.FontSize).X <= detail.Rect.Width, lines[^1]);
        float lineHeight = TextMetrics.Current.LineHeight(detailLabel.FontSize);
        // More height than one line per line break means that something wrapped. The height check
        // that follows is only telling in that case.
        Assert.True(detailLabel.PreferredHeight > lines.Length * lineHeight, "the kept file's line does not wrap here: the check below proves less");
        Assert.True(detail.Rect.Height >= detailLabel.PreferredHeight, $"detail {detail.Rect.Height} for {detailLabel.PreferredHeight}");
        Assert.True(detail.Rect.Width <= panel.Rect.Width);
        // Y counts upward, so its negative is the distance down from the panel's top. At Y -40 and
        // height 60 the text would end 100 down, and that must stay within the panel.
        Assert.True(-detail.AnchoredPosition.Y + detail.Rect.Height <= panel.Rect.Height, $"detail to {-detail.AnchoredPosition.Y + detail.Rect.Height} in {panel.Rect.Height}");
        Assert.True(panel.Rect.Width <= 720);
    }
}
