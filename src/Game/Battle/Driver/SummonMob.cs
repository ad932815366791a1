using Spellstroke.Engine.Core;

namespace Spellstroke.Game.Battle.Driver;

/// <summary>
/// A stand-alone marker that summons one mob where it stands and becomes the mob's parent (the mob keeps
/// its world position). Nothing is summoned once the floor has ended.
/// Moments: Start summons.
/// </summary>
public class SummonMob : Behaviour
{
    public int mobCode;

    protected override void Start()
    {
        var bs = GetComponentInParent<BattleSystem>() ?? ObjStore.Instance?.battleSystem;
        if (bs == null || bs.IsGameEnd) return;
        var mob = bs.SummonMob(Transform.Position2, mobCode);
        mob?.Transform.SetParent(Transform, true);
    }
}
