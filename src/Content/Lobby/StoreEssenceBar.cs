using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Framework;
using static Spellstroke.Content.Lobby.LobbyUi;
using static Spellstroke.Content.Ui;

namespace Spellstroke.Content.Lobby;

/// <summary>
/// The essence store's contents where they are spent or filled: the stored amount, a gauge of it over the
/// store's room and the room itself, each kept current by the account bag's notifier.
/// </summary>
internal static class StoreEssenceBar
{
    public const float Height = 56;

    public static RectTransform Build(Transform parent, Vector2 anchor, Vector2 pos, float width)
    {
        var bar = Panel("StoreEssenceBar", parent, anchor, pos, new Vector2(width, Height), "Images/UI/Frame/panel_dark");
        bar.RaycastTarget = false;
        var t = bar.Transform;
        Ui.Image("EssenceIcon", t, Left, new Vector2(32, 0), new Vector2(40, 40), "Images/UI/Currency/essence").RaycastTarget = false;
        Text("Caption", t, Left, new Vector2(130, 0), new Vector2(140, 40), 22, TextAnchor.MiddleLeft, Muted, GameData.FindEtcStr(EtcKeys.EssenceStore));

        // the gauge fills the middle, the amount and the room sit at the right end
        float gaugeWidth = width - 200 - 230;
        var gauge = Ui.Bar("StoreGauge", t, Left, new Vector2(210 + gaugeWidth / 2, 0), new Vector2(gaugeWidth, 18), "Images/UI/Bar/mp_fill");
        var g = gauge.GameObject.AddComponent<UI_PropGauge>();
        g.slider = gauge;
        g.val = UserData.EssenceInStoreStr;
        g.max = UserData.MaxEssenceInStoreStr;

        var amount = Text("EssenceInStore", t, Right, new Vector2(-150, 0), new Vector2(130, 44), 26, TextAnchor.MiddleRight, Gold);
        amount.Bold = true;
        var a = amount.GameObject.AddComponent<UI_UserPropText>();
        a.propName = UserData.EssenceInStoreStr;
        a.format = "{0}";
        a.textPro = amount;

        var room = Text("MaxEssenceInStore", t, Right, new Vector2(-46, 0), new Vector2(80, 44), 22, TextAnchor.MiddleLeft, Muted);
        var r = room.GameObject.AddComponent<UI_PropText>();
        r.propName = UserData.MaxEssenceInStoreStr;
        r.format = "/{0}";
        r.From = UI_PropText.PropFrom.UserData;
        r.text = room;
        return bar.RectTransform;
    }
}
