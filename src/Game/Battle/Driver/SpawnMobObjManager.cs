using System.Numerics;
using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Random;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Battle.Driver;

/// <summary>
/// The root of a spawn object of floor mode: the floor's mob table (ten codes, counts left to summon at
/// random, chances per random summon) and the animation that drives when and where mobs appear, through
/// the counters of its groups (<see cref="SpawnMobGroup"/>) or by calling the summon entries below from
/// its events. It is finished when its animation stops or its random counts are spent. Summons stop once
/// the floor has ended.
/// Moments: none of its own (activating the object plays its animation).
/// </summary>
public class SpawnMobObjManager : Behaviour
{
    public const int Slots = 10;

    /// <summary>Declared for the scene data; nothing uses it.</summary>
    public enum SummonType
    {
        RandomInCircle = 0,
        AtPos = 1,
    }

    /// <summary>Mob codes (0 = no mob).</summary>
    public int[] mobCodes = new int[Slots];

    /// <summary>Mobs still to summon at random.</summary>
    public int[] mobLeftCount = new int[Slots];

    /// <summary>Chance per random summon.</summary>
    public float[] mobRates = new float[Slots];

    /// <summary>The spawn groups the entries address by index.</summary>
    public SpawnMobGroup[] groups = [];

    /// <summary>The area of the rectangle summons, in world units.</summary>
    public Rect rect;

    /// <summary>The spawn animation; while it plays the object is not finished.</summary>
    public Animation? anim;

    /// <summary>Copies the row's ten codes, counts and chances into new arrays.</summary>
    public void Init(StageLevel sl)
    {
        mobCodes = sl.MobCodes;
        mobLeftCount = sl.Counts;
        mobRates = sl.Rates;
    }

    /// <summary>Finished: the animation is not playing, or every random count is spent.</summary>
    public bool SummonEnd()
    {
        if (anim == null || !anim.IsPlaying) return true;
        foreach (int left in mobLeftCount)
            if (left > 0) return false;
        return true;
    }

    public void SummonMobAtPos(int idx) => Group(idx)?.SummonAtChildPos();

    public void SummonMobRandom(int idx) => Group(idx)?.SummonRandom();

    public void SummonInRectRandom(int idx) => InRect(idx, g => g.SummonRandom());

    public void SummonInRectAtPos(int idx) => InRect(idx, g => g.SummonAtChildPos());

    /// <summary>The battle driver that summons for this spawn object.</summary>
    internal BattleSystem? Driver => GetComponentInParent<BattleSystem>() ?? ObjStore.Instance?.battleSystem;

    /// <summary>Whether the floor has ended (summons stop then).</summary>
    internal bool FloorEnded => Driver?.IsGameEnd ?? false;

    /// <summary>Summons one mob of slot <paramref name="i"/> at a world point; nothing for an empty slot.</summary>
    internal void Summon(int i, Vector2 pos)
    {
        if (!ValidSlot(i)) return;
        int code = mobCodes[i];
        if (code == 0) return;
        var bs = Driver;
        if (bs == null)
        {
            Log.Warning($"SpawnMobObjManager '{GameObject.Name}': no battle driver, mob {code} is not summoned");
            return;
        }
        bs.SummonMob(pos, code);
    }

    /// <summary>Whether <paramref name="i"/> is a slot of the arrays (an error line names the object when not).</summary>
    internal bool ValidSlot(int i)
    {
        if (i >= 0 && i < mobCodes.Length && i < mobLeftCount.Length && i < mobRates.Length) return true;
        Log.Error($"Spawn object '{GameObject.Name}': mob slot {i} is outside 0..{Math.Min(mobCodes.Length, Math.Min(mobLeftCount.Length, mobRates.Length)) - 1}");
        return false;
    }

    private SpawnMobGroup? Group(int idx)
    {
        if (FloorEnded) return null;
        if (idx >= 0 && idx < groups.Length && groups[idx] != null) return groups[idx];
        Log.Error($"Spawn object '{GameObject.Name}': no spawn group {idx} (it has {groups.Length})");
        return null;
    }

    // Moves the group to a random point of the rectangle for one summon, then puts it back.
    private void InRect(int idx, Action<SpawnMobGroup> summon)
    {
        var g = Group(idx);
        if (g == null) return;
        var t = g.Transform;
        var back = t.Position;
        float x = GameRandom.Range(rect.xMin, rect.xMax);
        float y = GameRandom.Range(rect.yMin, rect.yMax);
        t.Position = new Vector3(x, y, 0f);
        try { summon(g); }
        finally { t.Position = back; }
    }
}
