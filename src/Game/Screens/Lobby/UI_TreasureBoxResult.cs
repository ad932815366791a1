using System.Globalization;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Screens.Lobby;

/// <summary>
/// The item a box gave, with a button to buy one more. Buying again right after a paid item costs the box's
/// price less its continue bonus (never below 0); otherwise the full price. The label shows what the next buy charges.
/// </summary>
public class UI_TreasureBoxResult : Behaviour
{
    public Image? icon;
    public Label? itemName;
    public Label? itemDesc;
    public Label? costT;
    /// <summary>The buy-again button, greyed while its price is not covered.</summary>
    public Button? buyBtn;
    public InvenItem? invenItem;
    public TreasureBox? box;
    public bool isFree;
    /// <summary>The item shown was bought again after a paid one, so the next buy has the continue price.</summary>
    public bool isContinue;

    /// <summary>What the buy-again button charges now.</summary>
    public int Price => box == null ? 0 : isContinue ? Math.Max(0, box.costAmount - box.continueBonus) : box.costAmount;

    public void Show(InvenItem item, TreasureBox fromBox, bool free, bool continued)
    {
        GameObject.SetActive(true);
        invenItem = item;
        box = fromBox;
        isFree = free;
        isContinue = continued;
        var row = Lookup.Row(Lookup.Data?.Equipment, item.itemCode);
        if (itemName != null) itemName.Text = row?.Name?.kor ?? "";
        if (itemDesc != null) itemDesc.Text = row?.Desc?.kor ?? "";
        // the item's picture, hidden when it has none (an empty image draws a white square)
        if (icon != null)
        {
            icon.Sprite = row?.Icon;
            icon.Enabled = icon.Sprite != null;
        }
        if (costT != null) costT.Text = "x" + Price.ToString(CultureInfo.InvariantCulture);
        Update();
    }

    protected override void Update()
    {
        if (buyBtn != null && box != null) buyBtn.Interactable = UI_TreasureBox.CanPay(box, Price);
    }

    /// <summary>Buys one more item at the shown price when it is covered and the roll gives one.</summary>
    public void BuyClick()
    {
        if (box == null) return;
        int price = Price;
        if (!UI_TreasureBox.CanPay(box, price)) return;
        var item = UI_TreasureBox.Roll(box);
        if (item == null) return;
        UI_TreasureBox.Pay(box, price);
        var entry = UserData.Instance.AddItem(item, 1);
        Show(entry, box, false, !isFree);
    }

    public void Close() => GameObject.SetActive(false);
}
