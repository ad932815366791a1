using System.Globalization;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Data.Util;
using Spellstroke.Game.Screens.Framework;
using FriendRow = Spellstroke.Game.Data.Tables.Friend;

namespace Spellstroke.Game.Screens.Lobby.Friend;

/// <summary>
/// One companion of the list: bought with gems, then its three properties levelled with stored essence. The
/// cell's own bag holds the shown companion's properties at its levels (at 1, 1, 1 when not owned).
/// </summary>
public class UI_FriendCell : TableViewCell<int>
{
    public static readonly EtcKey MaxLvBtnKey = EtcKeys.EssenceCostBtnMaxLv;

    public Label? friendName;
    public GameObject? equipBtn;
    public Transform? propTxt1, propTxt2, propTxt3;
    public Image? icon;
    public Button? lvUpBtn1, lvUpBtn2, lvUpBtn3;
    public readonly PropertiesData props = new();
    public GameObject? btns;
    public GameObject? buyBtn;
    public Label? buyCostTxt;
    public UI_FriendEquipPopup? equipPopup;
    public UI_FriendDetailPopup? detailPopup;
    public FriendRow? friend;
    public FriendInfo? friendInfo;

    private readonly SubscribeObj _subsc = new();

    // a level-up elsewhere spends the store: the buttons follow it
    protected override void OnEnable() =>
        _subsc.AddUnsub(UserData.Instance.properties.notifier.Subscribe<double>(UserData.EssenceInStoreStr, _ => ShowAffordable()));

    protected override void OnDisable() => _subsc.UnsubAndClear();

    /// <summary>Fills the cell for the companion of that code.</summary>
    public override void UpdateContent(int code)
    {
        friend = Lookup.Row(GameData.Instance?.Friend, code);
        friendInfo = UserData.Instance.friends.Find(f => f.code == code);
        if (friend == null)
        {
            Log.Error($"UI_FriendCell '{Name}': no Friend row of code {code}; the cell shows nothing to buy");
            props.Clear();
            equipBtn?.SetActive(false);
            btns?.SetActive(false);
            buyBtn?.SetActive(false);
            return;
        }

        GameData.ClearAndApplyProps(friend.propCode, props, 0);
        if (icon != null) icon.Sprite = friend.IconSprite;
        if (buyCostTxt != null) buyCostTxt.Text = UtilExt.ToSimpleStrKM(friend.buyCost);
        if (friendName != null) friendName.Text = friend.Name?.kor ?? "";

        var info = friendInfo;
        if (info != null)
        {
            equipBtn?.SetActive(true);
            btns?.SetActive(true);
            buyBtn?.SetActive(false);
            props.ChainSet("lv1", info.lv1);
            props.ChainSet("lv2", info.lv2);
            props.ChainSet("lv3", info.lv3);
            UpdateLvUpBtns();
            UpdatePropTxt(friend.propName1, friend.propNameDesc1, MaxLv(1), info.lv1, propTxt1, "lv1");
            UpdatePropTxt(friend.propName2, friend.propNameDesc2, MaxLv(2), info.lv2, propTxt2, "lv2");
            UpdatePropTxt(friend.propName3, friend.propNameDesc3, MaxLv(3), info.lv3, propTxt3, "lv3");
        }
        else
        {
            equipBtn?.SetActive(false);
            props.ChainSet("lv1", 1);
            props.ChainSet("lv2", 1);
            props.ChainSet("lv3", 1);
            UpdateLvUpBtns();
            UpdatePropWhenNotHas(friend.propName1, friend.propNameDesc1, propTxt1);
            UpdatePropWhenNotHas(friend.propName2, friend.propNameDesc2, propTxt2);
            UpdatePropWhenNotHas(friend.propName3, friend.propNameDesc3, propTxt3);
            buyBtn?.SetActive(true);
            btns?.SetActive(false);
        }
    }

    /// <summary>Buys the shown companion when the gems cover it; it takes the first free battle slot, or none.</summary>
    public void BuyCell()
    {
        var row = friend;
        // the buy button is hidden once the companion is owned
        if (row == null || friendInfo != null) return;
        var user = UserData.Instance;
        if (user.Gem < row.buyCost) return;

        user.Gem -= row.buyCost;
        var info = new FriendInfo
        {
            code = row.code,
            lv1 = 1,
            lv2 = 1,
            lv3 = 1,
            slotIdx = UI_FriendEquipPopup.FirstFreeSlot(user.friends),
        };
        user.friends.Add(info);
        info.Init();
        UpdateContent(row.code);
    }

    /// <summary>Raises property 1, 2 or 3 by a level for its essence price, below its cap.</summary>
    public void ClickLvUpBtn(int number)
    {
        var info = friendInfo;
        if (info == null || number is < 1 or > 3) return;
        string n = number.ToString(CultureInfo.InvariantCulture);
        int max = (int)props.Get("MaxLv" + n);
        int lv = (int)props.Get("lv" + n);
        int cost = (int)props.Get("EsCost" + n);
        var user = UserData.Instance;
        if (lv >= max || user.EssenceInStore < cost) return;

        user.EssenceInStore -= cost;
        switch (number)
        {
            case 1: info.lv1 += 1; break;
            case 2: info.lv2 += 1; break;
            default: info.lv3 += 1; break;
        }
        props.Set("lv" + n, lv + 1);
        UpdateContent(info.code);
    }

    public void ShowDetailPopup()
    {
        if (friend != null) detailPopup?.Show(friend, friendInfo, props);
    }

    public void ShowEquipClick()
    {
        if (friendInfo != null) equipPopup?.Show(friendInfo);
    }

    /// <summary>A property value as the cells and popups show it.</summary>
    public static string ValueText(double v) => v.ToString("G15", CultureInfo.InvariantCulture);

    /// <summary>Sets the label that is child <paramref name="index"/> of a row, if there is one.</summary>
    public static void SetChildText(Transform? row, int index, string text)
    {
        if (row == null || index >= row.ChildCount) return;
        var label = row.GetChild(index).GameObject.GetComponent<Label>();
        if (label != null) label.Text = text;
    }

    private int MaxLv(int number) => (int)props.Get("MaxLv" + number.ToString(CultureInfo.InvariantCulture));

    private void UpdateLvUpBtns()
    {
        if (friend == null) return;
        UpdateLvUpBtn(lvUpBtn1, friend.propName1, friend.propNameDesc1, 1);
        UpdateLvUpBtn(lvUpBtn2, friend.propName2, friend.propNameDesc2, 2);
        UpdateLvUpBtn(lvUpBtn3, friend.propName3, friend.propNameDesc3, 3);
    }

    // A level at or past its cap shows the maximum sign and turns the button off; a price the store does not
    // hold greys it.
    private void UpdateLvUpBtn(Button? lvUpBtn, string propName, string propNameDesc, int number)
    {
        if (lvUpBtn == null) return;
        string n = number.ToString(CultureInfo.InvariantCulture);
        SetChildText(lvUpBtn.Transform, 0, Shown(propName, propNameDesc));
        bool atMax = (int)props.Get("lv" + n) >= (int)props.Get("MaxLv" + n);
        SetChildText(lvUpBtn.Transform, 1, atMax ? GameData.FindEtcStr(MaxLvBtnKey) : UtilExt.ToSimpleStrKM((int)props.Get("EsCost" + n)));
        lvUpBtn.Interactable = CanLevel(number);
    }

    /// <summary>Property n is below its cap and the store holds its price.</summary>
    public bool CanLevel(int number)
    {
        string n = number.ToString(CultureInfo.InvariantCulture);
        return (int)props.Get("lv" + n) < (int)props.Get("MaxLv" + n) && UserData.Instance.EssenceInStore >= (int)props.Get("EsCost" + n);
    }

    // Each level-up button of an owned companion takes a press only while it can level.
    private void ShowAffordable()
    {
        if (friend == null || friendInfo == null) return;
        Button?[] buttons = [lvUpBtn1, lvUpBtn2, lvUpBtn3];
        for (int i = 0; i < buttons.Length; i++)
            if (buttons[i] is { } b) b.Interactable = CanLevel(i + 1);
    }

    // The value at the level, or at the cap its display name and value; below the cap the next level's value
    // is read from the bag with the level raised for a moment.
    private void UpdatePropTxt(string propName, string propNameDesc, int maxLv, int lv, Transform? propTf, string propLvName)
    {
        SetChildText(propTf, 0, Shown(propName, propNameDesc));
        double a = props.Get(propName);
        if (lv >= maxLv)
        {
            SetChildText(propTf, 1, string.Format(CultureInfo.InvariantCulture, "{0}: {1}", propNameDesc, ValueText(a)));
            return;
        }
        props.ChainSet(propLvName, lv + 1);
        double b = props.Get(propName);
        SetChildText(propTf, 1, string.Format(CultureInfo.InvariantCulture, "{0}->{1}", ValueText(a), ValueText(b)));
        props.ChainSet(propLvName, lv);
    }

    // The property's shown name: its display name, or its key when the row gives none.
    private static string Shown(string propName, string propNameDesc) => string.IsNullOrEmpty(propNameDesc) ? propName : propNameDesc;

    private void UpdatePropWhenNotHas(string propName, string propNameDesc, Transform? propTf)
    {
        SetChildText(propTf, 0, propNameDesc);
        SetChildText(propTf, 1, ValueText(props.Get(propName)));
    }
}
