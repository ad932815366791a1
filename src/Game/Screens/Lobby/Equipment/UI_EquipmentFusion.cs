using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Framework;
using EquipmentRow = Spellstroke.Game.Data.Tables.Equipment;

namespace Spellstroke.Game.Screens.Lobby.Equipment;

/// <summary>
/// The fusion panel: a main item and two more entries of the same item become the next item of the game data
/// (code + 1) at the main item's level; the materials go and what was spent on them comes back. States: no main
/// item, main item chosen, one material, two (the fusion button shows), the result panel, then no main item.
/// Nothing is saved here; the next save moment stores the result.
/// </summary>
public class UI_EquipmentFusion : Behaviour
{
    public UI_IntList? itemList;
    public InvenItem? mainItem;
    public readonly List<InvenItem> matItems = new();
    public Label? title;
    public Image? mainItemIcon;
    public Image? matItem1Icon;
    public Image? matItem2Icon;
    public Image? mainItemGlow;
    public Image? mat1Glow;
    public Image? mat2Glow;
    public Button? fusionBtn;
    public GameObject? ui_equipmentMain;
    public Toggle[] toggles = [];
    /// <summary>The types the toggles stand for (editor notes; the code maps toggle i to type i + 1).</summary>
    public EquipmentRow.EquipType[] types = [];
    public UI_FusionResult? fusionResult;

    // a result is on screen: its completion has not run yet
    private bool _resultRunning;

    /// <summary>A result is on screen and its completion is still to come.</summary>
    public bool ResultRunning => _resultRunning;

    protected override void OnEnable()
    {
        // a result cut short by leaving the page did nothing: start clean
        _resultRunning = false;
        fusionResult?.GameObject.SetActive(false);
        for (int i = 0; i < toggles.Length; i++) toggles[i].SetIsOnWithoutNotify(i == 0);
        ToggleChange(true);
        Show(mainItemIcon, false);
        processMainItemPart();
        ui_equipmentMain?.SetActive(false);
    }

    /// <summary>Refills the list: with a main item, the entries of its item; else those of the first toggle's type.</summary>
    public void ToggleChange(bool b)
    {
        if (!b) return;
        int on = Array.FindIndex(toggles, t => t.IsOn);
        if (on < 0) return;
        var type = on <= 3 ? (EquipmentRow.EquipType)(on + 1) : EquipmentRow.EquipType.Weapon;
        var codes = new List<int>();
        foreach (var item in UserData.Instance.inventory)
        {
            bool listed = mainItem != null ? item.itemCode == mainItem.itemCode : item.Equipment?.type == type;
            if (listed) codes.Add(item.code);
        }
        itemList?.SetData(codes);
    }

    /// <summary>Releases the choice: no main item, no materials, the toggles usable again.</summary>
    public void processMainItemPart()
    {
        mainItem = null;
        matItems.Clear();
        if (title != null) title.Text = GameData.FindEtcStr(EtcKeys.SetMainItem);
        Show(matItem1Icon, false);
        Show(matItem2Icon, false);
        Show(mainItemIcon, false);
        Show(mainItemGlow, false);
        Show(mat1Glow, false);
        Show(mat2Glow, false);
        fusionBtn?.GameObject.SetActive(false);
        foreach (var t in toggles) t.Interactable = true;
        ToggleChange(true);
    }

    /// <summary>Chooses or releases the main item, or adds or takes back a material.</summary>
    public void SelectItem(InvenItem? item)
    {
        if (item == null || _resultRunning) return;
        if (item == mainItem)
        {
            processMainItemPart();
            return;
        }
        if (mainItem != null)
        {
            if (matItems.Remove(item))
            {
                UpdateMatItemIcon();
                fusionBtn?.GameObject.SetActive(false);
                return;
            }
            if (item.itemCode != mainItem.itemCode || NextRow(mainItem) == null) return;
            if (matItems.Count < 2)
            {
                matItems.Add(item);
                UpdateMatItemIcon();
            }
            if (matItems.Count == 2) fusionBtn?.GameObject.SetActive(true);
            return;
        }

        mainItem = item;
        SetIcon(mainItemIcon, item.Equipment);
        if (title != null) title.Text = GameData.FindEtcStr(NextRow(item) == null ? EtcKeys.MainItemFusionMax : EtcKeys.SetMatItem);
        var row = item.Equipment;
        var codes = new List<int>();
        foreach (var owned in UserData.Instance.inventory)
            if (owned.itemCode == item.itemCode && owned.Equipment?.grade == row?.grade) codes.Add(owned.code);
        itemList?.SetData(codes);
        fusionBtn?.GameObject.SetActive(false);
        foreach (var t in toggles) t.Interactable = false;
    }

    /// <summary>The first material's icon while there is one, the second's while there are two.</summary>
    public void UpdateMatItemIcon()
    {
        if (matItems.Count >= 1) SetIcon(matItem1Icon, matItems[0].Equipment);
        else Show(matItem1Icon, false);
        if (matItems.Count >= 2) SetIcon(matItem2Icon, matItems[1].Equipment);
        else Show(matItem2Icon, false);
    }

    /// <summary>Starts the result with a main item and two materials; ignored while a result is on screen.</summary>
    public void ClickFusion()
    {
        if (_resultRunning || mainItem == null || matItems.Count != 2 || fusionResult == null || NextRow(mainItem) == null) return;
        _resultRunning = true;
        StartCoroutine(fusionResult.ResultAni(mainItem, matItems[0], matItems[1], Complete));
    }

    public void ClickBack()
    {
        GameObject.SetActive(false);
        ui_equipmentMain?.SetActive(true);
    }

    // The result was dismissed: the materials go (out of their slots too) with their gold and scrolls given
    // back, and the main item becomes the next one.
    private void Complete()
    {
        var main = mainItem;
        if (!_resultRunning || main == null || matItems.Count != 2) return;
        var user = UserData.Instance;
        var mats = matItems.ToArray();
        foreach (var m in mats)
        {
            user.RemoveItem(m);
            user.Gold += m.usedGold;
        }
        foreach (var m in mats)
            foreach (var pair in m.usedScrollCount)
            {
                try
                {
                    user.AddItem(pair.code, pair.count);
                }
                catch (ArgumentException ex)
                {
                    Log.Error($"UI_EquipmentFusion: inventory entry {m.code} used scrolls of code {pair.code}, which are not given back: {ex.Message}");
                }
            }
        main.itemCode += 1;
        _resultRunning = false;
        processMainItemPart();
    }

    private static EquipmentRow? NextRow(InvenItem item) => Lookup.Row(Lookup.Data?.Equipment, item.itemCode + 1);

    private static void Show(Image? image, bool shown) => image?.GameObject.SetActive(shown);

    private static void SetIcon(Image? image, EquipmentRow? row)
    {
        if (image == null) return;
        image.Sprite = row?.Icon;
        image.GameObject.SetActive(row?.Icon != null);
    }
}
