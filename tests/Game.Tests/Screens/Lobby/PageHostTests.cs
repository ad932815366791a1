/*
 * Checks that the page host keeps one page active with the matching top bar and title, and that it
 * saves the player when a page is shown and when the window closes. Host builds the host by hand
 * with three hidden pages, and its enabling shows the lobby; tests then call ShowPage and compare
 * with AssertShown. Saves are judged only from the last ForgetSave, so it must be called just
 * before the step under test.
 */
using System.Text.Json;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Storage;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Lobby;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Lobby;

/// <summary>The page host over a lobby page and two titled pages, with both top bars.</summary>
public sealed class PageHostTests : IDisposable
{
    private readonly TestWorld world = TestWorld.Create(o => o.ShippedData().PlayerState());
    private readonly TempFolder prefs = TestWorld.PrefsInTempFolder();
    /// <summary>
    /// The host's own pages by key, filled by Host. AssertShown goes through them to prove that no
    /// second page stayed active.
    /// </summary>
    private readonly Dictionary<string, GameObject> pages = new();
    private GameObject lobbyTop = null!, otherTop = null!;

    /// <summary>
    /// The world is reset while the temporary prefs folder still exists; the folder goes last.
    /// </summary>
    public void Dispose()
    {
        TestWorld.Reset();
        prefs.Dispose();
    }

    private UI_Page Host() => TestWorld.Built<UI_Page>("Pages", host =>
    {
        host.title = TestParts.Label(host, "Title");
        lobbyTop = TestParts.NewUiObject("LobbyTop");
        otherTop = TestParts.NewUiObject("OtherTop");
        var lobby = TestWorld.Built<UI_Lobby>("Lobby", parent: host.Transform).GameObject;
        // Pages start hidden, so one found active later was shown by the host.
        lobby.SetActive(false);
        pages["Lobby"] = host.lobby = lobby;
        foreach (var key in new[] { EtcKeys.Equipment, EtcKeys.Growth })
        {
            var page = TestWorld.Built<UI_TitledPage>(key.Code, p => p.pageKey = key, host.Transform).GameObject;
            page.SetActive(false);
            pages[key.Code] = page;
        }
        host.LobbyTop = lobbyTop;
        host.OtherTop = otherTop;
        // Last in the setup, so that a save seen afterwards comes from the enabling that follows,
        // not from the building.
        TestWorld.ForgetSave();
    });

    private void AssertShown(UI_Page host, string key, string title)
    {
        Assert.Equal(title, host.title!.Text);
        Assert.Equal([key], pages.Where(p => p.Value.ActiveSelf).Select(p => p.Key));
        Assert.Equal((key == "Lobby", key != "Lobby"), (lobbyTop.ActiveSelf, otherTop.ActiveSelf));
        Assert.Same(pages[key], host.preObj);
        Assert.True(TestWorld.SavedSince, $"no save after showing {key}");
    }

    [Fact]
    public void Enabling_the_host_shows_the_lobby_with_its_top_bar_and_title_and_saves()
    {
        var host = Host();
        AssertShown(host, "Lobby", "로비");
    }

    /// <summary>
    /// Each path starts from a host already showing the lobby, so the lone "Lobby" shows the
    /// current page again, as does the second "Equipment". Such a repeat must still save.
    /// </summary>
    public static TheoryData<string[]> Switches => new()
    {
        { ["Equipment"] },
        { ["Equipment", "Equipment"] },
        { ["Lobby"] },
        { ["Equipment", "Growth", "Lobby"] },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Every_switch_shows_one_page_with_its_bar_and_title_and_saves(string[] path)
    {
        var host = Host();
        var titles = new Dictionary<string, string> { ["Lobby"] = "로비", ["Equipment"] = "장비", ["Growth"] = "성장" };
        foreach (string key in path)
        {
            TestWorld.ForgetSave();
            host.ShowPage(pages[key]);
            AssertShown(host, key, titles[key]);
        }
    }

    [Fact]
    public void An_object_without_a_page_is_refused_with_one_error_and_changes_nothing()
    {
        var host = Host();
        var plain = TestParts.NewUiObject("NotAPage");
        // Hidden beforehand, so the check that it is still inactive proves the refusal did not
        // switch it on.
        plain.SetActive(false);
        TestWorld.ForgetSave();
        using var sink = new MemoryLogSink();

        host.ShowPage(plain);
        var error = Assert.Single(sink.Errors);
        Assert.Contains("NotAPage", error);
        host.ShowPage(null);

        // The second error is for the null, which must be refused with a log entry and not throw.
        Assert.Equal(2, sink.Errors.Count());
        Assert.False(plain.ActiveSelf);
        Assert.Equal("로비", host.title!.Text);
        Assert.Same(pages["Lobby"], host.preObj);
        Assert.True(pages["Lobby"].ActiveSelf);
        Assert.False(PlayerPrefs.HasKey(UserData.SaveKey));
    }

    [Fact]
    public void A_page_without_its_text_shows_its_key_in_brackets()
    {
        var host = Host();
        // This page is not in the pages dictionary, so only the title is checked and AssertShown
        // is not used.
        var page = TestWorld.Built<UI_TitledPage>("Odd", p => p.pageKey = EtcKey.FromData("NoSuchPage")).GameObject;
        host.ShowPage(page);
        Assert.Equal("[NoSuchPage]", host.title!.Text);
    }

    [Fact]
    public void Closing_the_window_saves_the_player_state()
    {
        Host();
        world.Step();
        UserData.Instance.Gold = 4321;
        TestWorld.ForgetSave();

        GameLoop.SendApplicationQuit();

        Assert.True(TestWorld.SavedSince);
        // Reads the stored text itself and not through Load, so the gold of 4321 is proven to be
        // in what was written.
        using var doc = JsonDocument.Parse(PlayerPrefs.GetString(UserData.SaveKey));
        Assert.Equal(4321, doc.RootElement.GetProperty("gold").GetInt32());
    }

    [Fact]
    public void A_hidden_host_does_not_save_when_the_window_closes()
    {
        var host = Host();
        host.GameObject.SetActive(false);
        // Comes after the hiding, so only a save made by the quit itself could bring the key back.
        TestWorld.ForgetSave();

        GameLoop.SendApplicationQuit();

        Assert.False(PlayerPrefs.HasKey(UserData.SaveKey));
    }
}
