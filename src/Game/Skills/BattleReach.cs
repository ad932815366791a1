using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Services;

namespace Spellstroke.Game.Skills;

/// <summary>A cast handed to the projectile spawner.</summary>
public sealed record MissileRequest(Component Caster, Skill Skill, int SkillActiveId, Vector3 HostPos, Vector3? InputPos, Quaternion HostRot, List<Vector3>? Path);

/// <summary>The projectile spawner's own form of a cast: the parts of a <see cref="MissileRequest"/> without the record.</summary>
public delegate void MissileSpawner(Component caster, Skill skill, int skillActiveId, Vector3 hostPos, Vector3? inputPos, Quaternion hostRot, List<Vector3>? path);

/// <summary>
/// How skills reach the battle: the live hero's bag, the projectile spawner and the mob summoner. The game's
/// start-up installs them (<see cref="GameState.Start"/>); until then there is no hero and casts and summons are
/// logged and dropped.
/// </summary>
public static class BattleReach
{
    /// <summary>The live hero's bag through the scene registry, or null when there is no registry or no hero.</summary>
    public static Func<PropertiesData?> HeroProperties { get; set; } = NoHero;

    /// <summary>Spawns the projectiles of a cast; null until the start-up installs the projectile spawner.</summary>
    public static Action<MissileRequest>? SummonMissile { get; set; }

    /// <summary>Summons a mob of a code at a world point; null until the start-up installs the battle's summoner.</summary>
    public static Action<Vector2, int>? SummonMob { get; set; }

    // The spawner installed with InstallMissileSpawner and its direct form: casts skip the record while
    // SummonMissile is still that spawner.
    private static Action<MissileRequest>? _installed;
    private static MissileSpawner? _direct;

    private static PropertiesData? NoHero() => null;

    /// <summary>Installs the projectile spawner as <see cref="SummonMissile"/>, with its direct form for casts.</summary>
    public static void InstallMissileSpawner(Action<MissileRequest> summon, MissileSpawner direct)
    {
        ArgumentNullException.ThrowIfNull(summon);
        ArgumentNullException.ThrowIfNull(direct);
        SummonMissile = summon;
        _installed = summon;
        _direct = direct;
    }

    internal static void Missile(Component caster, Skill skill, int skillActiveId, Vector3 hostPos, Vector3? inputPos, Quaternion hostRot, List<Vector3>? path)
    {
        if (_direct != null && SummonMissile != null && ReferenceEquals(SummonMissile, _installed))
            _direct(caster, skill, skillActiveId, hostPos, inputPos, hostRot, path);
        else Missile(new MissileRequest(caster, skill, skillActiveId, hostPos, inputPos, hostRot, path));
    }

    internal static void Missile(MissileRequest request)
    {
        if (SummonMissile != null) SummonMissile(request);
        else Log.Warning($"Skill {request.Skill.skillInfoCode}: no projectile spawner in this scene, the cast is dropped");
    }

    internal static void Mob(Vector2 pos, int mobCode)
    {
        if (SummonMob != null) SummonMob(pos, mobCode);
        else Log.Warning($"SpawnCall: no battle driver in this scene, mob {mobCode} is not summoned");
    }
}
