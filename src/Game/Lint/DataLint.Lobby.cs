using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Lint;

public static partial class DataLint
{
    /// <summary>The start level of a stage's preview rows (its Stage and StageLevel rows shown behind the map).</summary>
    public const int PreviewStartLevel = 998;

    private sealed partial class Checker
    {
        // Every stage on the world map (a Stage row with a lobby image) needs its preview rows, mobs to walk in
        // the preview and floor patterns for the card's last floor. One finding per missing piece, on the row
        // that put the stage on the map.
        private void Lobby()
        {
            var reported = new HashSet<int>();
            for (int i = 0; i < d.Stage.Count; i++)
            {
                var s = d.Stage[i];
                if (string.IsNullOrEmpty(s.lobbyImage) || !reported.Add(s.code)) continue;
                if (!d.Stage.Exists(r => r.code == s.code && r.startLevel == PreviewStartLevel))
                    Add("Stage", i, s, "lobbyImage", $"stage {s.code} is on the world map but has no Stage row of startLevel {PreviewStartLevel} for its preview");
                var level = d.StageLevel.Find(l => l.stageCode == s.code && l.startLevel == PreviewStartLevel);
                if (level == null)
                    Add("Stage", i, s, "lobbyImage", $"stage {s.code} is on the world map but has no StageLevel row of startLevel {PreviewStartLevel} for its preview mobs");
                else if (Array.TrueForAll(level.MobCodes, m => m == 0))
                {
                    int li = d.StageLevel.IndexOf(level);
                    Add("StageLevel", li, level, null, $"the preview row of stage {s.code} names no mob (m1 to m10 are all 0)");
                }
                if (!d.StagePattern.Exists(p => p.stageCode == s.code))
                    Add("Stage", i, s, "lobbyImage", $"stage {s.code} is on the world map but has no StagePattern row: its card has no last floor");
            }
        }
    }
}
