namespace Spellstroke.Game.Battle.Units;

/// <summary>
/// The one-activation-one-hit gate shared by mobs, blocks and projectiles: a fixed table of records
/// (activation id, remaining ignore time). Each table keeps a bound below which every running record lies
/// (the records from it on have 0 left), so the frame's count-down walks only the front of the table, where
/// new activations take the first spent records.
/// </summary>
internal static class HitRecordGate
{
    /// <summary>
    /// True (ignore the hit) while a record of <paramref name="skillId"/> still runs; otherwise the activation's
    /// record is (re)started with <paramref name="ignoreTime"/> and false. A new activation takes the first spent
    /// record, else a new one; with every record running it takes the one with the least time left and
    /// <paramref name="tookRunning"/> is set.
    /// </summary>
    public static bool Check(MobUnit.HitRecord[] records, ref int count, ref int live, int skillId, float ignoreTime, out bool tookRunning)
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
                if (i >= live) live = i + 1;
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
        if (slot >= live) live = slot + 1;
        return false;
    }

    /// <summary>
    /// Counts every record's remaining time down by a frame (none below 0). Only the records below
    /// <paramref name="live"/> can have time left; the new bound is returned.
    /// </summary>
    public static int Tick(MobUnit.HitRecord[] records, int count, int live, float dt)
    {
        int end = Math.Min(live, count), last = 0;
        for (int i = 0; i < end; i++)
        {
            float t = Math.Max(0f, records[i].time - dt);
            records[i].time = t;
            if (t > 0f) last = i + 1;
        }
        return last;
    }
}
