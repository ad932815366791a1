using System.Collections;
using Spellstroke.Engine.Core;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>The level-up cards: three drawn rewards, one picked each time the run level rises.</summary>
public class UI_LevelUp : Behaviour
{
    /// <summary>Offers the cards and waits for the pick.</summary>
    public IEnumerator Process()
    {
        yield break;
    }

    /// <summary>Gives the tile of a tile card (<paramref name="val"/> is its tile or tile-set code); a stat card gives nothing here.</summary>
    public static void AddIfTile(LvUpReward.RewardType rt, int val)
    {
        _ = rt;
        _ = val;
    }
}
