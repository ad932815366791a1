using Spellstroke.Game.Battle.Units;

namespace Spellstroke.Game.Battle.Field;

public partial class Block
{
    /// <summary>
    /// The hit gate: true (ignore the hit) while a record of <paramref name="skillId"/> still runs; otherwise
    /// the activation's record is (re)started with <paramref name="ignoreTime"/> and the hit is let through.
    /// A new activation takes a spent record, else a new one; with all records running it takes the one
    /// with the least time left.
    /// </summary>
    public bool NeedIgnroeHitRecordAndCheck(int skillId, float ignoreTime) =>
        HitRecordGate.Check(HitRecords, ref hitRecordCnt, ref _hitRecordsLive, skillId, ignoreTime, out _);

    /// <summary>How many hit records are in use.</summary>
    internal int HitRecordCount => hitRecordCnt;
}
