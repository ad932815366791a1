using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Random;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Skills;

public partial class Skill
{
    /// <summary>Hands the cast to the projectile spawner: the caster, this skill, the activation id, position, rotation and path.</summary>
    public void SkillActivate(Component heroUnit, int skillActiveId, Vector3 hostPos, Quaternion hostRot, List<Vector3>? path) =>
        BattleReach.Missile(heroUnit, this, skillActiveId, hostPos, null, hostRot, path);

    /// <summary>As the other form, with the input position.</summary>
    public void SkillActivate(Component heroUnit, int skillActiveId, Vector3 hostPos, Vector3 InputPos, Quaternion hostRot, List<Vector3>? path) =>
        BattleReach.Missile(heroUnit, this, skillActiveId, hostPos, InputPos, hostRot, path);

    /// <summary>
    /// When the bag has "SpawnCall": every <see cref="SpawnGroup"/> row of that code (truncated), in order,
    /// summons its mob unless a uniform draw in [0, 1] is above its spawnProb; at (spawnX, spawnY) for World,
    /// at hostPos + (spawnX, spawnY) for RelativePos, at hostPos otherwise.
    /// </summary>
    public void CheckSummonMob(Vector3 hostPos)
    {
        if (!properties.Has("SpawnCall")) return;
        int group = (int)properties.Get("SpawnCall");
        var rows = Lookup.Data?.SpawnGroup;
        if (rows == null) return;
        foreach (var row in rows)
        {
            if (row.code != group) continue;
            if (GameRandom.Value > row.spawnProb) continue;
            var pos = row.spawnType switch
            {
                SpawnGroup.SpawnType.World => new Vector2(row.spawnX, row.spawnY),
                SpawnGroup.SpawnType.RelativePos => new Vector2(hostPos.X + row.spawnX, hostPos.Y + row.spawnY),
                _ => new Vector2(hostPos.X, hostPos.Y),
            };
            BattleReach.Mob(pos, row.monsterCode);
        }
    }
}
