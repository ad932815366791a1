using System.Globalization;
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Screens.Lobby.Magic;

/// <summary>
/// The hero's six skill slots, to place a skill in or take it out of. The fifth and the sixth open for gems,
/// the fifth first; the open button is greyed while the gems are short of the next slot's price.
/// </summary>
public class UI_MagicEquipPopup : Behaviour
{
    public const int SlotCount = 6;
    public const int Slot5Price = 250, Slot6Price = 500;
    private static readonly Vector2 LockSize = new(30, 33), IconSize = new(84, 84);

    /// <summary>Its six children are the slots; child 1 of each is the slot's image.</summary>
    public Transform? skillSlotParent;
    public Sprite? lockSprite;
    public Button? openSlotBtn;
    public Label? slotCost;
    public BasicSkill? currentSkill;

    private readonly SubscribeObj _subsc = new();

    protected override void OnEnable() =>
        _subsc.AddUnsub(UserData.Instance.properties.notifier.Subscribe<double>(UserData.GemStr, _ => ShowAffordable()));

    protected override void OnDisable() => _subsc.UnsubAndClear();

    public void Show(BasicSkill skill)
    {
        currentSkill = skill;
        DrawSlots();
        GameObject.SetActive(true);
        DrawSlotState();
    }

    public void Close() => GameObject.SetActive(false);

    /// <summary>
    /// Puts the skill into slot idx, sending the skill there to the skill's old slot (out of the slots when it
    /// had none); pressing the skill's own slot takes it out. A closed slot takes nothing.
    /// </summary>
    public void EquipClick(int idx)
    {
        if (currentSkill == null || idx < 0 || idx >= SlotCount || IsClosed(idx)) return;
        var occupant = UserData.Instance.hero.skills.Find(s => s.slotIdx == idx);
        if (occupant != null) occupant.slotIdx = currentSkill.slotIdx;
        currentSkill.slotIdx = currentSkill.slotIdx == idx ? -1 : idx;
        DrawSlots();
    }

    /// <summary>Opens the fifth slot, or the sixth once the fifth is open.</summary>
    public void OpenSlot()
    {
        var user = UserData.Instance;
        if (!user.openSkillSlot5) ReleaseSkillSlot5();
        else if (!user.openSkillSlot6) ReleaseSkillSlot6();
        DrawSlotState();
    }

    public void ReleaseSkillSlot5()
    {
        var user = UserData.Instance;
        if (user.Gem < Slot5Price) return;
        user.Gem -= Slot5Price;
        user.openSkillSlot5 = true;
    }

    public void ReleaseSkillSlot6()
    {
        var user = UserData.Instance;
        if (user.Gem < Slot6Price) return;
        user.Gem -= Slot6Price;
        user.openSkillSlot6 = true;
    }

    /// <summary>The open button while a slot is closed, with the next slot's price; then the slots.</summary>
    public void DrawSlotState()
    {
        var user = UserData.Instance;
        openSlotBtn?.GameObject.SetActive(!(user.openSkillSlot5 && user.openSkillSlot6));
        if (slotCost != null)
            slotCost.Text = NextPrice().ToString(CultureInfo.InvariantCulture);
        ShowAffordable();
        DrawSlots();
    }

    /// <summary>The price of the next closed slot.</summary>
    public static int NextPrice() => UserData.Instance.openSkillSlot5 ? Slot6Price : Slot5Price;

    private void ShowAffordable()
    {
        if (openSlotBtn != null) openSlotBtn.Interactable = UserData.Instance.Gem >= NextPrice();
    }

    /// <summary>Each slot's image: the lock on a closed slot, the icon of the skill in it, or nothing.</summary>
    public void DrawSlots()
    {
        if (skillSlotParent == null) return;
        var skills = UserData.Instance.hero.skills;
        for (int i = 0; i < SlotCount && i < skillSlotParent.ChildCount; i++)
        {
            var slot = skillSlotParent.GetChild(i);
            var image = slot.ChildCount > 1 ? slot.GetChild(1).GetComponent<Image>() : null;
            if (image == null) continue;
            var s = skills.Find(k => k.slotIdx == i);
            if (IsClosed(i)) Draw(image, lockSprite, LockSize);
            else if (s != null) Draw(image, s.SkillInfo?.IconSprite, IconSize);
            else
            {
                image.Sprite = null;
                image.GameObject.SetActive(false);
            }
        }
    }

    private static bool IsClosed(int idx)
    {
        var user = UserData.Instance;
        return (idx == 4 && !user.openSkillSlot5) || (idx == 5 && !user.openSkillSlot6);
    }

    private static void Draw(Image image, Sprite? sprite, Vector2 size)
    {
        image.GameObject.SetActive(true);
        image.Sprite = sprite;
        image.RectTransform.SizeDelta = size;
    }
}
