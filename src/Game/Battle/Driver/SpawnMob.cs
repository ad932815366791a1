using Spellstroke.Engine.Core;

namespace Spellstroke.Game.Battle.Driver;

/// <summary>One spawn point of a <see cref="SpawnMobGroup"/>: the slot (0..9) of the spawn object's mob table it summons.</summary>
public class SpawnMob : Behaviour
{
    public int mobIdx;
}
