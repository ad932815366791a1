/*
 * Holds a mob's data row, skills, die event and hit records on top of GameUnit. Init binds the
 * unit to a row by code, and clears props before applying that row's properties so that values of
 * an earlier Init do not remain.
 */
using System.Numerics;
using Spellstroke.Engine;
using Spellstroke.Engine.Logging;
using Spellstroke.Game.Data;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Battle;

public class MobUnit : GameUnit
{
    public struct HitRecord
    {
        public int skillCode;
        public float time;
    }

    public sealed class MobDieEvent
    {
        public MobUnit? mob;
    }

    public const string MobAttackTag = "MobAttack";

    public MobInfo? mobInfo;
    public List<Skill?> Skills = new();
    public MobDieEvent mobDieEvent = new();
    public int hitRecordCnt;
    public HitRecord[] HitRecords = new HitRecord[300];
    public Vector2 _test_summonPos, _testV;

    public Vector3 MobPosition
    {
        get => Transform.Position;
        // Z is derived from Y and the given Z is dropped: a Y of 250 gives a Z of 2.5.
        set => Transform.Position = new Vector3(value.X, value.Y, value.Y * 0.01f);
    }

    public void Init(int mobCode, Vector2 pos)
    {
        mobInfo = Lookup.First(GameData.Instance?.MobInfo, m => m.code == mobCode);
        props.Clear();
        // A code without a row leaves mobInfo null and applies no properties.
        if (mobInfo != null) props.ApplyPassive(GameData.PropsOf(mobInfo.propCode), 1, true, false);
        AttackTag = MobAttackTag;
        Log.Info("MobUnit.Init " + mobCode);
    }

    public void SetSkills(List<Skill?> skills) => Skills = skills;
}
