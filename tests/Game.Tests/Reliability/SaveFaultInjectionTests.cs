using Spellstroke.Engine.Storage;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Screens.Framework;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Reliability;

/// <summary>
/// Saves that fail part-way in the lobby: a disk that fills at a chosen byte and a folder turned read-only.
/// The player is told, play goes on, the file on disk stays the last whole save, and the next save that works
/// carries every change made since.
/// </summary>
public sealed class SaveFaultInjectionTests : IDisposable
{
    private readonly TestWorld _world = TestWorld.Create(o => o.LobbyScene());
    private readonly TempFolder _temp = TestWorld.PrefsInTempFolder();
    private readonly SaveNotice _notice = SaveNotice.Install();
    // stopped where the world was made: a stamina tick of the real clock during a test would change the save
    private readonly FakeClock _clock = new(WallClock.Now());

    private bool _readOnly;

    public void Dispose()
    {
        if (_readOnly) ReadOnly(false);
        TestWorld.Reset();
        _temp.Dispose();
    }

    private void ReadOnly(bool on)
    {
        ReadOnlyFolderFactAttribute.SetReadOnly(_temp.Path, on);
        _readOnly = on;
    }

    private string PrefsFile => Path.Combine(_temp.Path, PreferenceStore.FileName);

    // A second process reading the folder: what a restart would load.
    private static SaveData Reloaded(string dir)
    {
        var store = PreferenceStore.InFolder(dir);
        return Engine.Json.JsonSetup.Read<SaveData>(store.GetString(UserData.SaveKey), UserData.SaveKey)!;
    }

    // where in the document the disk fills, as a share of its length: the first byte, the second, the middle, near the end
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.0001)]
    [InlineData(0.5)]
    [InlineData(0.99)]
    public void A_disk_that_fills_at_any_byte_keeps_the_last_save_whole_tells_the_player_and_the_next_save_carries_everything(double share)
    {
        var ud = UserData.Instance;
        ud.Gold = 500;
        Assert.True(ud.Save());
        string whole = File.ReadAllText(PrefsFile);
        long failAt = (long)(share * new FileInfo(PrefsFile).Length);

        ud.Gold = 777;
        ud.stamina = 3;
        PlayerPrefs.Store.WrapWriter = s => new FailingStream(s, failAt);
        Assert.False(ud.Save());
        _world.Step(2);

        Assert.Equal(whole, File.ReadAllText(PrefsFile));
        Assert.Equal(500, Reloaded(_temp.Path).gold);
        Assert.False(File.Exists(PlayerPrefs.Store.TempPath), "a part-written temporary file was left");
        Assert.True(_notice.IsShowing, "the player was not told");
        Assert.Contains(FailingStream.DiskFull, PlayerPrefs.Store.LastWriteError);

        // play goes on, the disk has room again
        _world.Step(60);
        PlayerPrefs.Store.WrapWriter = null;
        ud.Gem = 42;
        Assert.True(ud.Save());
        _world.Step();
        var back = Reloaded(_temp.Path);
        Assert.Equal((777, 3, 42), (back.gold, back.stamina, back.gem));
        Assert.False(_notice.IsShowing);
    }

    [ReadOnlyFolderFact]
    public void A_folder_turned_read_only_mid_run_keeps_the_last_save_and_the_save_after_it_is_writable_again_carries_everything()
    {
        var ud = UserData.Instance;
        ud.Gold = 500;
        Assert.True(ud.Save());
        string whole = File.ReadAllText(PrefsFile);

        ReadOnly(true);
        ud.Gold = 640;
        Assert.False(ud.Save());
        _world.Step(2);
        Assert.True(_notice.IsShowing, "the player was not told");
        Assert.Equal(whole, File.ReadAllText(PrefsFile));

        ReadOnly(false);
        ud.Gem = 9;
        Assert.True(ud.Save());
        var back = Reloaded(_temp.Path);
        Assert.Equal((640, 9), (back.gold, back.gem));
    }
}
