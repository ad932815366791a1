/*
 * Runs GameData.Initialize on a content folder and checks the account level, the property bags and
 * the log it leaves behind. Document writes a small GameData.json into a temporary folder and
 * points Resources.ContentRoot at it; a save, if wanted, goes into PlayerPrefs next, and only then
 * is Initialize called. The results are read from the UserData and PlayData singletons. One test
 * uses the shipped document instead.
 */
using System.Globalization;
using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Storage;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Tables;

public sealed class StartupTests : IDisposable
{
    private readonly TempFolder _temp = new("start");
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the root from before the
    /// test; the setting is static and would otherwise carry over to later tests.
    /// </summary>
    private readonly string _contentRootBefore = Resources.ContentRoot;

    public StartupTests()
    {
        TestWorld.Create();
        Directory.CreateDirectory(Path.Combine(_temp.Path, "Data"));
    }

    public void Dispose()
    {
        Resources.ContentRoot = _contentRootBefore;
        TestWorld.Reset();
        _temp.Dispose();
    }

    private void Document(double testUserLevel, double saveOn)
    {
        // The invariant culture keeps 3.7 from becoming "3,7" in a formula on machines that use a
        // decimal comma.
        string t = testUserLevel.ToString(CultureInfo.InvariantCulture), s = saveOn.ToString(CultureInfo.InvariantCulture);
        // Two rows share code 1 and both must take effect; the row with code 2 is there to show
        // that other sets stay out.
        File.WriteAllText(Path.Combine(_temp.Path, "Data", "GameData.json"), $$"""
            {"Props":[
              {"code":1,"f1":"TestUserLevel = {{t}}","f2":"SaveOn = {{s}}","f3":"StaminaMax = 30","f4":"TxtDuration = 0.75"},
              {"code":1,"f1":"LevelBonus = UserLevel * 10"},
              {"code":2,"f1":"Other = 1"}
            ]}
            """);
        Resources.ContentRoot = _temp.Path;
    }

    [Theory]
    [InlineData(3.7, 0, null, 3)]     // the test level, truncated
    [InlineData(0, 0, null, 1)]       // 0 leaves the new player's level
    [InlineData(3.7, 0.5, 7, 3)]      // "SaveOn" must be above 0.5
    [InlineData(3.7, 1, 7, 7)]        // the save's level replaces the test level
    [InlineData(3.7, 1, 0, 1)]        // a saved level of 0 reads as 1
    [InlineData(2, 1, null, 2)]       // no save: nothing is read
    public void The_hook_sets_the_account_level_in_order(double testLevel, double saveOn, int? savedLevel, int expected)
    {
        Document(testLevel, saveOn);
        // The save has to be stored before Initialize reads it; null stores none.
        if (savedLevel != null) PlayerPrefs.SetString(UserData.SaveKey, $$"""{"level":{{savedLevel}},"gold":1234}""");

        GameData.Initialize();

        Assert.Equal(expected, UserData.Instance.level);
        Assert.Equal(expected, PlayData.Instance.properties.Get("UserLevel"));
        // The run bag's formulas follow the level through the chain.
        Assert.Equal(expected * 10, PlayData.Instance.properties.Get("LevelBonus"));
    }

    [Fact]
    public void The_hook_logs_first_and_pours_the_global_set_into_both_states()
    {
        Document(0, 0);
        using var sink = new MemoryLogSink();

        GameData.Initialize();

        Assert.Equal("GameData Initialized", sink.Infos.First());
        foreach (var bag in new[] { UserData.Instance.properties, PlayData.Instance.properties })
        {
            Assert.Equal(30, bag.Get("StaminaMax"));
            Assert.False(bag.Has("Other"));
        }
        Assert.Equal(30, PlayData.Instance.StaminaMax);
        Assert.Equal(0.75f, PlayData.Instance.TxtDuration);
        Assert.Equal(1000, UserData.Instance.Gold);
        Assert.Equal(1, PlayData.Instance.StageLevel);
        Assert.Contains("ApplyUserLevel UserLevel 1", sink.Infos);
    }

    [Fact]
    public void The_shipped_document_starts_the_game()
    {
        Resources.ContentRoot = TestDocuments.ContentRoot;

        GameData.Initialize();

        // Only the sign is checked, so retuning the shipped numbers does not break the test, while
        // a missing value that reads as 0 does.
        Assert.True(PlayData.Instance.StaminaMax > 0);
        Assert.True(PlayData.Instance.StaminaEnter > 0);
        Assert.True(PlayData.Instance.TxtDuration > 0);
        Assert.True(UserData.Instance.properties.Get("MaxEssence") > 0);
    }
}
