using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Storage;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Reliability;

/// <summary>
/// Real saves, mutated by structure (fields removed, types changed, numbers at the limits, lists emptied or
/// doubled), fed to the save reader as a restart reads them: never an exception; either the save is used and
/// saves again into a document that reads back, or it is kept aside and a new player starts. Seeded: a finding
/// names the seed and the change.
/// </summary>
public sealed class SaveFuzzTests : IDisposable
{
    public const int Mutations = 400;

    public void Dispose() => TestWorld.Reset();

    // a save of a player who has played: items, growth, cleared floors, box timers
    internal static string RealSave()
    {
        TestWorld.Create(o => o.LobbyScene());
        var ud = UserData.Instance;
        ud.Gold = 12345;
        ud.ClearedStageLv[1] = 7;
        ud.ClearedStageLv[2] = 2;
        ud.growthInfos.Add(new GrowthUpInfo { code = 1, lv = 2, usedGold = 220 });
        ud.treasureBoxTime.Add(new TreasureTime { code = 1, lastFreeGotTime = new DateTime(2026, 1, 5, 9, 0, 0, DateTimeKind.Local) });
        var eq = Spellstroke.Game.Data.Tables.GameData.Instance!.Equipment[0];
        ud.AddItem(eq, 2);
        ud.equipmentSlot[0] = ud.inventory[0].code;
        ud.Save();
        return PlayerPrefs.GetString(UserData.SaveKey);
    }

    [Fact]
    public void Mutated_saves_never_crash_the_reader_and_are_either_used_or_kept_aside_for_a_new_player()
    {
        string real = RealSave();
        var findings = new List<string>();
        for (int seed = 1; seed <= Mutations; seed++)
        {
            var (text, change) = JsonMutator.Mutate(real, seed);
            TestWorld.Reset();
            TestWorld.Create(o => o.ShippedData().PlayerState());
            PlayerPrefs.SetString(UserData.SaveKey, text);
            using var log = new MemoryLogSink();
            try
            {
                var ud = UserData.Instance;
                if (ud.Load())
                {
                    ud.UpdateStamina();
                    Assert.True(ud.Save());
                    var again = Engine.Json.JsonSetup.Read<SaveData>(PlayerPrefs.GetString(UserData.SaveKey), UserData.SaveKey);
                    if (again == null) findings.Add($"seed {seed} ({change}): the save written after loading reads as null");
                }
                else if (PlayerPrefs.GetString(UserData.UnreadableSaveKey) != text)
                    findings.Add($"seed {seed} ({change}): refused but not kept aside");
            }
            catch (Exception ex)
            {
                findings.Add($"seed {seed} ({change}): {ex.GetType().Name}: {ex.Message}");
            }
        }
        Assert.True(findings.Count == 0, string.Join("\n", findings.Take(20)));
    }
}
