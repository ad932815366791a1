using Spellstroke.Game.Data.Player;

namespace Spellstroke.Game.Screens.Lobby.Equipment;

public partial class UI_Equipment
{
    /// <summary>What the equipment screens tell each other on the event bus.</summary>
    public sealed class EquipEvent
    {
        public enum EventType
        {
            /// <summary>An item cell was pressed.</summary>
            Select = 0,
            /// <summary>The equipped set changed.</summary>
            Equip = 1,
            /// <summary>An item's count changed.</summary>
            CountChange = 2,
            /// <summary>An item left the inventory.</summary>
            Removed = 3,
        }

        /// <summary>The item concerned (for a scroll payment, the scroll); none for an empty slot's press.</summary>
        public InvenItem? invenItem;
        public EventType eventType;

        public EquipEvent(InvenItem? invenItem, EventType eventType)
        {
            this.invenItem = invenItem;
            this.eventType = eventType;
        }
    }
}
