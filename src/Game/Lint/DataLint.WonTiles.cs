using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Lint;

public static partial class DataLint
{
    private sealed partial class Checker
    {
        // A won tile starts with its tile's usableCount uses, and a block whose owned tile has 0 uses left refuses
        // to fire: a tile card (or a random event's card) that gives a firing tile of usableCount 0 gives a dead
        // block. A tile without a skill never fires, so its count does not matter; below -1 is reported for every
        // tile already.
        private void WonTiles()
        {
            var reported = new HashSet<int>();
            foreach (var r in d.LvUpReward)
            {
                if (r.rewardType == LvUpReward.RewardType.Stat) continue;
                if (r.rewardType == LvUpReward.RewardType.CenterTile)
                {
                    foreach (var set in d.TileSet)
                        if (set.code == r.val) WonTile(set.tileCode, r, reported);
                }
                else WonTile(r.val, r, reported);
            }
        }

        private void WonTile(int tileCode, LvUpReward card, HashSet<int> reported)
        {
            int i = d.Tile.FindIndex(t => t.code == tileCode);
            if (i < 0) return;
            var t = d.Tile[i];
            if (t.usableCount != 0 || (t.skillCode == 0 && t.basicSkillCode == 0) || !reported.Add(i)) return;
            Add("Tile", i, t, "usableCount",
                $"usableCount 0: LvUpReward {card.code} wins this tile, and a won tile with no uses never fires (give it its uses, or -1 for unlimited)");
        }
    }
}
