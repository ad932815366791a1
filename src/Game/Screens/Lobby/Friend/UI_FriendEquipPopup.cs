using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;

namespace Spellstroke.Game.Screens.Lobby.Friend;

/// <summary>
/// The five battle slots of the companions: each shows the first owned companion standing in it. A click on a
/// slot moves the companion being placed there, swapping with whoever stood in it; a click on its own slot
/// takes it out of battle.
/// </summary>
public class UI_FriendEquipPopup : Behaviour
{
    public const int SlotCount = UserData.FriendSlotCount;

    /// <summary>Its first five children are the slots; child 1 of each is the slot's image.</summary>
    public GameObject? skillSlotParent;
    public FriendInfo? currentFriend;

    /// <summary>The lowest slot no owned companion stands in, or −1 when all are taken.</summary>
    public static int FirstFreeSlot(IReadOnlyList<FriendInfo> friends)
    {
        for (int i = 0; i < SlotCount; i++)
        {
            bool taken = false;
            foreach (var f in friends)
                if (f.slotIdx == i) { taken = true; break; }
            if (!taken) return i;
        }
        return -1;
    }

    public void Show(FriendInfo friend)
    {
        currentFriend = friend;
        UpdateSlots();
        GameObject.SetActive(true);
    }

    public void Close() => GameObject.SetActive(false);

    /// <summary>Each slot's image shows its companion's icon, or is off with no sprite.</summary>
    public void UpdateSlots()
    {
        var parent = skillSlotParent?.Transform;
        if (parent == null) return;
        var friends = UserData.Instance.friends;
        for (int i = 0; i < SlotCount && i < parent.ChildCount; i++)
        {
            var slot = parent.GetChild(i);
            var image = slot.ChildCount > 1 ? slot.GetChild(1).GameObject.GetComponent<Image>() : null;
            if (image == null) continue;
            var f = friends.Find(x => x.slotIdx == i);
            if (f != null)
            {
                image.Sprite = f.Friend?.IconSprite;
                image.Enabled = true;
            }
            else
            {
                image.Enabled = false;
                image.Sprite = null;
            }
        }
    }

    /// <summary>Places the companion being placed into slot <paramref name="idx"/> (0..4), or out of battle on its own slot.</summary>
    public void EquipClick(int idx)
    {
        var current = currentFriend;
        if (current == null || idx < 0 || idx >= SlotCount) return;
        var other = UserData.Instance.friends.Find(x => x.slotIdx == idx);
        if (other != null) other.slotIdx = current.slotIdx;
        current.slotIdx = current.slotIdx == idx ? -1 : idx;
        UpdateSlots();
    }
}
