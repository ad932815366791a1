using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Game.Battle.Driver;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>
/// The fade between floors. Its clip's event calls <see cref="LoadStart"/>, which rebuilds the field for the
/// floor now in the run state and hides the fade.
/// Moments: OnEnable resets the hero's shield.
/// </summary>
public class UI_StageReset : Behaviour
{
    public UI_StageClearSystem? ui_StageClearSystem;

    protected override void OnEnable() => ObjStore.Instance?.HeroShield?.Reset();

    /// <summary>
    /// The fade's event: fairy, event dialog and clear event off, the next floor built, the fade off. The fade
    /// goes off whatever the rebuild does (a fault is logged), so a later move to the next floor is not refused.
    /// </summary>
    public void LoadStart()
    {
        try
        {
            ui_StageClearSystem?.fairy?.GameObject.SetActive(false);
            var bs = ObjStore.Instance?.battleSystem;
            bs?.randomEvent?.GameObject.SetActive(false);
            bs?.ui_cliearEvent?.GameObject.SetActive(false);
            bs?.ResetForNextStage();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "UI_StageReset.LoadStart: the next floor was not built");
        }
        finally
        {
            GameObject.SetActive(false);
        }
    }
}
