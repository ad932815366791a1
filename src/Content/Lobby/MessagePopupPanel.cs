/*
 * Builds the message popup as a root that stays active and a child panel that is switched on and
 * off. The animator sits on the root and its two clips drive only the panel's active flag, while
 * the popup component sits on the panel and holds a reference to that animator. Build returns
 * both, so callers can fire the triggers or reach the popup.
 */
using System.Numerics;
using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Lobby;
using static Spellstroke.Content.Ui;

namespace Spellstroke.Content.Lobby;

/// <summary>
/// The message popup: an animator whose "ShowPopup" trigger shows the panel (which then reads the message)
/// and whose "ClosePopup" trigger hides it again.
/// </summary>
internal static class MessagePopupPanel
{
    internal sealed record Parts(Animator Animator, UI_MessagePopup Popup);

    public static Parts Build(Transform canvas)
    {
        var root = Ui.Stretch("MessagePopup", canvas);
        // The animator must not sit on the panel: hiding the panel would disable it, and nothing
        // could then play the clip that shows it again.
        var anim = root.GameObject.AddComponent<Animator>();
        var panel = Ui.Stretch("Panel", root.Transform);
        var dim = Ui.Image("Dim", panel.Transform, Centre, Vector2.Zero, new Vector2(720, 1280), "Images/UI/Frame/dim");
        dim.RaycastTarget = true;
        var box = Panel("Box", panel.Transform, Centre, Vector2.Zero, new Vector2(560, 300), "Images/UI/Frame/popup");
        var popup = panel.GameObject.AddComponent<UI_MessagePopup>();
        popup.anim = anim;
        popup.msg = Text("Msg", box.Transform, Centre, new Vector2(0, 40), new Vector2(500, 120), 28);
        popup.msg.Wrap = true;
        var (close, _) = TextButton("CloseBtn", box.Transform, Bottom, new Vector2(0, 62), new Vector2(220, 80), "Images/UI/Button/btn_green",
            GameData.FindEtcStr(EtcKeys.Confirm), 28);
        close.OnClick.AddListener(popup.Close);
        // Starts the panel in the same condition as the Hidden clip, before the controller is
        // attached.
        panel.GameObject.SetActive(false);
        anim.Controller = Controller();
        return new Parts(anim, popup);
    }

    private static AnimatorController Controller()
    {
        // The track finds its object by the name "Panel" under the animator, so renaming that
        // child in Build means changing both clips. One key at time 0 is enough for a plain on or
        // off.
        var hidden = new AnimationClip("PopupHidden", 0.1f).Add(new ActiveTrack("Panel", [new Keyframe<bool>(0, false)]));
        var shown = new AnimationClip("PopupShown", 0.1f).Add(new ActiveTrack("Panel", [new Keyframe<bool>(0, true)]));
        var c = new AnimatorController("MessagePopup").AddTrigger("ShowPopup").AddTrigger("ClosePopup");
        c.AddState("Hidden", hidden, loop: false);
        c.AddState("Shown", shown, loop: false);
        // Showing is allowed from any state, whereas closing only leads out of Shown.
        c.AddAnyStateTransition("Shown").When("ShowPopup");
        c.AddTransition("Shown", "Hidden").When("ClosePopup");
        return c;
    }
}
