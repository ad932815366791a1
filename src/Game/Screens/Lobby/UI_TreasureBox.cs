using System.Globalization;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Screens.Lobby;

/// <summary>
/// One treasure box of the shop: free once its cooldown has run out, else bought for gold or gems. The roll
/// comes first; the price, the item and the cooldown are taken only when it gives an item.
/// </summary>
public class UI_TreasureBox : Behaviour
{
    public Label? costT;
    public Label? leftTimeT;
    public Label? nameT;
    public Label? descT;
    /// <summary>Child 0 is its free face, child 1 its paid face.</summary>
    public Button? gotBtn;
    public Image? constIcon;
    /// <summary>The currency pictures by <see cref="TreasureBox.CostType"/>.</summary>
    public Sprite?[] costIcons = [];
    public UI_TreasureBoxResult? boxResult;
    public int code;
    public TreasureBox? box;
    public bool isFree;
    public long preSec;
    public TimeSpan leftTime;

    protected override void OnEnable()
    {
        box = Lookup.Row(Lookup.Data?.TreasureBox, code);
        if (box == null)
        {
            Log.Error($"UI_TreasureBox '{Name}': no TreasureBox row of code {code}; the box cannot open");
            return;
        }
        if (costT != null) costT.Text = box.costAmount.ToString(CultureInfo.InvariantCulture);
        if (nameT != null) nameT.Text = box.name;
        if (descT != null) descT.Text = box.desc;
        int type = (int)box.costType;
        if (constIcon != null && type >= 0 && type < costIcons.Length) constIcon.Sprite = costIcons[type];
        UpdateTimer();
    }

    protected override void Update() => UpdateTimer();

    /// <summary>
    /// Reads the free cooldown and shows the free face or the paid face with the time left; the paid face is
    /// greyed while the price is not covered.
    /// </summary>
    public void UpdateTimer()
    {
        if (box == null) return;
        leftTime = UserData.Instance.GetTreasureBoxLeftTime(box.code);
        preSec = (long)leftTime.TotalSeconds;
        isFree = leftTime <= TimeSpan.Zero;
        if (leftTimeT != null) leftTimeT.Text = isFree ? "" : LeftTimeText(leftTime);
        if (gotBtn == null) return;
        gotBtn.Interactable = isFree || CanPay(box, box.costAmount);
        if (gotBtn.Transform.ChildCount >= 2)
        {
            gotBtn.Transform.GetChild(0).GameObject.SetActive(isFree);
            gotBtn.Transform.GetChild(1).GameObject.SetActive(!isFree);
        }
    }

    /// <summary>
    /// "treasureBoxLeftTime" with hours and minutes from an hour up, else "treasureBoxLeftTime2" with minutes and
    /// seconds (the raw text, with an error line, when it does not format).
    /// </summary>
    public static string LeftTimeText(TimeSpan left)
    {
        bool hours = left.TotalHours >= 1;
        EtcKey key = hours ? EtcKeys.treasureBoxLeftTime : EtcKeys.treasureBoxLeftTime2;
        string text = GameData.FindEtcStr(key);
        int a = hours ? (int)left.TotalHours : left.Minutes, b = hours ? left.Minutes : left.Seconds;
        try { return string.Format(CultureInfo.InvariantCulture, text, a, b); }
        catch (FormatException)
        {
            Log.Error($"EtcStrs \"{key}\": \"{text}\" is not a format with {{0}} and {{1}}");
            return text;
        }
    }

    /// <summary>Opens the box: for free when its cooldown has run out, else for its price when that is covered.</summary>
    public void click()
    {
        if (box == null) return;
        UpdateTimer();
        bool free = isFree;
        if (!free && !CanPay(box, box.costAmount)) return;
        var item = Roll(box);
        if (item == null) return;
        if (free) UserData.Instance.SetTreasureBoxLeftTime(box.code);
        else Pay(box, box.costAmount);
        var entry = UserData.Instance.AddItem(item, 1);
        UpdateTimer();
        ShowResult(entry, free, item);
    }

    public void ShowResult(InvenItem invenItem, bool free, Data.Tables.Equipment eq) => boxResult?.Show(invenItem, box!, free, false);

    /// <summary>Whether the player has the amount in the box's currency.</summary>
    public static bool CanPay(TreasureBox box, int amount) =>
        (box.costType == TreasureBox.CostType.Gem ? UserData.Instance.Gem : UserData.Instance.Gold) >= amount;

    /// <summary>Takes the amount in the box's currency.</summary>
    public static void Pay(TreasureBox box, int amount)
    {
        if (box.costType == TreasureBox.CostType.Gem) UserData.Instance.Gem -= amount;
        else UserData.Instance.Gold -= amount;
    }

    /// <summary>A random item of the box; a grade with no item is reported and gives nothing.</summary>
    public static Data.Tables.Equipment? Roll(TreasureBox box)
    {
        var item = box.GetRandomItem();
        if (item == null)
            Log.Error($"TreasureBox {box.code}: the grade drawn has no weapon, armour or accessory; nothing is given or charged");
        return item;
    }
}
