using System.Globalization;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using FriendRow = Spellstroke.Game.Data.Tables.Friend;

namespace Spellstroke.Game.Screens.Lobby.Friend;

/// <summary>A companion's name, icon, texts and its three properties with their levels and values.</summary>
public class UI_FriendDetailPopup : Behaviour
{
    public Label? skillName;
    public Image? skillIcon;
    public Label? desc1, desc2;
    public Transform? p1, p2, p3;

    /// <summary>Fills and shows the popup; the values come from the given bag, the levels from the record (1 each when not owned).</summary>
    public void Show(FriendRow friend, FriendInfo? friendInfo, PropertiesData props)
    {
        GameObject.SetActive(true);
        if (skillName != null) skillName.Text = friend.Name?.kor ?? "";
        if (skillIcon != null) skillIcon.Sprite = friend.IconSprite;
        var (lv1, lv2, lv3) = friendInfo != null ? (friendInfo.lv1, friendInfo.lv2, friendInfo.lv3) : (1, 1, 1);
        Row(p1, friend.propNameDesc1, lv1, props.Get(friend.propName1));
        Row(p2, friend.propNameDesc2, lv2, props.Get(friend.propName2));
        Row(p3, friend.propNameDesc3, lv3, props.Get(friend.propName3));
        if (desc1 != null) desc1.Text = friend.desc1;
        if (desc2 != null) desc2.Text = friend.desc2;
    }

    public void Close() => GameObject.SetActive(false);

    private static void Row(Transform? row, string desc, int lv, double value)
    {
        UI_FriendCell.SetChildText(row, 0, desc);
        UI_FriendCell.SetChildText(row, 1, "Lv." + lv.ToString(CultureInfo.InvariantCulture));
        UI_FriendCell.SetChildText(row, 2, UI_FriendCell.ValueText(value));
    }
}
