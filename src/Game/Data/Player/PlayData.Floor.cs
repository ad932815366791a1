using Spellstroke.Engine.Animations;
using Spellstroke.Game.Data.Properties;

namespace Spellstroke.Game.Data.Player;

public sealed partial class PlayData
{
    /// <summary>Every floor set-up: the projectiles' activation counts start again.</summary>
    public void ResetForEachStage() => skilActiveCount.Clear();

    /// <summary>Every floor set-up, with the hero's assembled bag: the values the floor result compares against.</summary>
    public void SetBeforeVals(PropertiesData props)
    {
        EarnedGold = 0;
        gotExp = 0;
        var user = UserData.Instance;
        BeforeEssence = user.Essence;
        BeforeHP = (int)props.Get("MaxHP");
        BeforeMP = (int)props.Get("MaxMP");
        BeforeAtk = (int)props.Get("Atk");
        BeforeDef = (int)props.Get("Def");
        BeforeGold = user.Gold;
    }

    /// <summary>When a stage is entered: the player's essence and gold at that moment.</summary>
    public void BeforeEnterStage()
    {
        var user = UserData.Instance;
        BB_Es = user.Essence;
        BB_Gold = user.Gold;
    }

    /// <summary>Fires "ShowPopup" on the animator and keeps the message for the popup.</summary>
    public void ShowMessage(Animator anim, string message)
    {
        anim.SetTrigger("ShowPopup");
        Message = message;
    }
}
