namespace Spellstroke.Game.Battle;

public partial class Block
{
    /// <summary>
    /// The hit gate: true (ignore the hit) while a record of <paramref name="skillId"/> still runs; otherwise
    /// the activation's record is (re)started with <paramref name="ignoreTime"/> and the hit is let through.
    /// A new activation takes a spent record, else a new one; with all records running it takes the one
    /// with the least time left.
    /// </summary>
    public bool NeedIgnroeHitRecordAndCheck(int skillId, float ignoreTime)
    {
        int free = -1;
        bool found = false;
        for (int i = 0; i < hitRecordCnt; i++)
        {
            ref var r = ref HitRecords[i];
            if (r.skillCode == skillId)
            {
                if (r.time > 0f) return true;
                r.time = ignoreTime;
                found = true;
            }
            else if (r.time <= 0f && free < 0) free = i;
        }
        if (found) return false;

        if (free < 0)
        {
            if (hitRecordCnt < HitRecords.Length) free = hitRecordCnt++;
            else
            {
                free = 0;
                for (int i = 1; i < HitRecords.Length; i++)
                    if (HitRecords[i].time < HitRecords[free].time) free = i;
            }
        }
        HitRecords[free] = new HitRecord { skillCode = skillId, time = ignoreTime };
        return false;
    }

    /// <summary>How many hit records are in use.</summary>
    internal int HitRecordCount => hitRecordCnt;
}
