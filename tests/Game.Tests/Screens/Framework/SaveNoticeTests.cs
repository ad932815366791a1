/*
 * Makes preference writes fail and checks the notice shown for it. A store in a temporary folder
 * is broken by putting a folder where its file belongs and mended by removing it; after each save
 * a frame is stepped so the notice can react, and the texts in the render list tell what is on
 * screen. Two tests use plain scenes and install the notice themselves, while the last opens the
 * battle as the first scene and expects the notice to be there. The log switch, the prefs store
 * and the scenes are static, so Dispose has to restore them.
 */
using System.Numerics;
using Spellstroke.Content;
using Spellstroke.Content.Battle;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.Storage;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Screens.Framework;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Framework;

/// <summary>The notice over every scene when a save cannot be written, on a store whose file is a folder while broken.</summary>
public sealed class SaveNoticeTests : IDisposable
{
    private const string SceneA = "NoticeTestA", SceneB = "NoticeTestB", SceneLine = "scene text";

    private readonly TempFolder _temp = new("notice");
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// Taken by the field initialiser before the constructor turns the switch off, so Dispose can
    /// put the former value back.
    /// </summary>
    private readonly bool _stdErr = Log.ToStdErr;
    private PreferenceStore _store = null!;
    private int _edits;

    public SaveNoticeTests() => Log.ToStdErr = false;

    public void Dispose()
    {
        Log.ToStdErr = _stdErr;
        _log.Dispose();
        TestWorld.Reset();
        _temp.Dispose();
    }

    private string PrefsFile => Path.Combine(_temp.Path, PreferenceStore.FileName);

    private HeadlessHost PlainWorld()
    {
        var host = TestWorld.Create().Host;
        // The store is exchanged after the world exists and before a test installs the notice or
        // saves, so both work on the store in the temporary folder.
        UseStoreInFolder();
        SceneManager.Register(SceneA, PlainScene);
        SceneManager.Register(SceneB, PlainScene);
        SceneManager.LoadSceneNow(SceneA);
        return host;
    }

    private void UseStoreInFolder()
    {
        Directory.CreateDirectory(_temp.Path);
        _store = PreferenceStore.InFolder(_temp.Path);
        PlayerPrefs.Use(_store);
    }

    // A scene with a screen canvas of its own, for the notice to draw over.
    private static void PlainScene(Scene scene)
    {
        var canvas = new GameObject("Canvas", transform: new RectTransform());
        // Gives the scene a canvas with a sorting order of its own, so that the notice has to be
        // drawn later than it to be on top.
        canvas.AddComponent<Canvas>().SortingOrder = 10;
        var rt = new RectTransform();
        var label = new GameObject("Line", transform: rt, parent: canvas.Transform).AddComponent<Label>();
        rt.SizeDelta = new Vector2(400, 40);
        label.Text = SceneLine;
    }

    private void FailingSave()
    {
        // A file in the way would make CreateDirectory throw, so it goes first. With a folder at
        // that path the store cannot write its file.
        if (File.Exists(PrefsFile)) File.Delete(PrefsFile);
        Directory.CreateDirectory(PrefsFile);
        // The counter gives the store a new value each time, so there is a change to write in each
        // attempt.
        _store.SetInt("edit", ++_edits);
        Assert.False(_store.Save());
    }

    private void WorkingSave()
    {
        // This delete is not recursive and throws if the folder holds anything, so the blocking
        // folder must stay empty.
        if (Directory.Exists(PrefsFile)) Directory.Delete(PrefsFile);
        _store.SetInt("edit", ++_edits);
        Assert.True(_store.Save());
    }

    /// <summary>Every text drawn this frame, in draw order.</summary>
    private static List<string> DrawnTexts()
    {
        var list = new RenderList();
        list.Build();
        // The runs of one item are joined, so a text split into several styled pieces can still be
        // compared as a whole.
        return list.Items.Where(i => i.Runs is { Length: > 0 }).Select(i => string.Concat(i.Runs!.Select(r => r.Text))).ToList();
    }

    [Fact]
    public void A_failed_save_shows_the_notice_over_the_scene_across_loads_until_a_save_works()
    {
        var host = PlainWorld();
        var notice = SaveNotice.Install();
        // A second install must return the existing notice instead of adding another one.
        Assert.Same(notice, SaveNotice.Install());
        host.Step();
        Assert.DoesNotContain(SaveNotice.Heading, DrawnTexts());

        FailingSave();
        host.Step();
        var texts = DrawnTexts();
        Assert.True(notice.IsShowing);
        Assert.Equal(_store.LastWriteError, notice.Reason);
        Assert.Contains(_store.LastWriteError!, texts);
        // Later in the list means drawn later, so the heading must come after the scene's own text
        // to lie over it.
        Assert.True(texts.IndexOf(SaveNotice.Heading) > texts.IndexOf(SceneLine), string.Join(" | ", texts));

        // The load is requested here and takes effect while frames run, hence the two frames
        // before the active scene is checked.
        SceneManager.LoadScene(SceneB);
        host.RunFrames(2);
        Assert.Equal(SceneB, SceneManager.ActiveScene.Name);
        Assert.Contains(SaveNotice.Heading, DrawnTexts());
        Assert.Single(GameObject.FindObjectsOfType<SaveNotice>());

        WorkingSave();
        host.Step();
        Assert.False(notice.IsShowing);
        Assert.DoesNotContain(SaveNotice.Heading, DrawnTexts());
        Assert.Contains(SceneLine, DrawnTexts());
    }

    [Fact]
    public void The_notice_shows_once_per_run_of_failed_saves()
    {
        var host = PlainWorld();
        var notice = SaveNotice.Install();

        FailingSave();
        host.Step();
        Assert.True(notice.IsShowing);
        Time.TimeScale = 0f;            // a paused game still lets it go
        // Runs through the hold and the fade plus a margin of 0.1 seconds. Since the time scale is
        // 0, the notice has to count unscaled time.
        host.RunSeconds(SaveNotice.HoldSeconds + SaveNotice.FadeSeconds + 0.1f);
        Assert.False(notice.IsShowing);
        Assert.DoesNotContain(SaveNotice.Heading, DrawnTexts());

        // No save has worked in between, so this failure belongs to the same run and must not
        // bring the notice back.
        FailingSave();
        host.Step();
        Assert.False(notice.IsShowing);

        // a save that works, then a failure before the notice looks again: a new run
        WorkingSave();
        // No frame passes between the working and the failing save, so looking at the latest state
        // alone could not reveal that a new run began.
        FailingSave();
        host.Step();
        Assert.True(notice.IsShowing);
        Assert.Contains(SaveNotice.Heading, DrawnTexts());
    }

    [Fact]
    public void The_first_scene_opened_as_the_program_opens_it_carries_the_notice_for_the_games_own_save()
    {
        var world = TestWorld.Create(o => o.BattleScene());
        var host = world.Host;
        UseStoreInFolder();

        // The notice is not installed by hand here; opening the first scene this way has to bring
        // it along.
        ContentRegistry.OpenFirstScene(BattleContent.BattleSceneName);
        world.Step("play starts", () => GameObject.FindObjectOfType<BattleSystem>() is { PlayStarted: true }, 600);
        Assert.DoesNotContain(SaveNotice.Heading, DrawnTexts());

        // The folder can be created just because no save has been written at this path yet; an
        // existing file would make the call throw.
        Directory.CreateDirectory(PrefsFile);
        Assert.False(UserData.Instance.Save());
        host.Step();

        Assert.Contains(SaveNotice.Heading, DrawnTexts());
        Assert.Contains(_log.Errors, e => e.Contains(PrefsFile));
    }
}
