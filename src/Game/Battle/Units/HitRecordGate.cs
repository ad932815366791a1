namespace Spellstroke.Game.Battle.Units;

/// <summary>
/// The one-activation-one-hit gate shared by mobs, blocks and projectiles: a fixed table of records
/// (activation id, remaining ignore time).
/// </summary>
internal static class HitRecordGate
{
    /// <summary>
    /// True (ignore the hit) while a record of <paramref name="skillId"/> still runs; otherwise the activation's
    /// record is (re)started with <paramref name="ignoreTime"/> and false. A new activation takes the first spent
    /// record, else a new one; with every record running it takes the one with the least time left and
    /// <paramref name="tookRunning"/> is set.
    /// </summary>
    public static bool Check(MobUnit.HitRecord[] records, ref int count, int skillId, float ignoreTime, out bool tookRunning)
    {
        tookRunning = false;
        int slot = count;
        bool found = false;
        for (int i = 0; i < count; i++)
        {
            ref var r = ref records[i];
            if (r.skillCode == skillId)
            {
                if (r.time > 0f) return true;
                r.time = ignoreTime;
                found = true;
            }
            else if (r.time <= 0f && slot == count) slot = i;
        }
        if (found) return false;

        if (slot >= records.Length)
        {
            slot = 0;
            for (int i = 1; i < records.Length; i++)
                if (records[i].time < records[slot].time) slot = i;
            tookRunning = true;
        }
        records[slot] = new MobUnit.HitRecord { skillCode = skillId, time = ignoreTime };
        if (slot == count) count++;
        return false;
    }

    /// <summary>Counts every record's remaining time down by a frame.</summary>
    public static void Tick(MobUnit.HitRecord[] records, int count, float dt)
    {
        for (int i = 0; i < count; i++)
            records[i].time = Math.Max(0f, records[i].time - dt);
    }
}
