using QuenmoorEngine;

namespace Quenmoor.Game.Tests.Core;

/// <summary>Item definitions registered straight into the catalogue, for tests that need no content folder.</summary>
internal static class TestItems
{
    public static ItemData Add(string id, Action<ItemData>? set = null)
    {
        var item = new ItemData { id = id };
        set?.Invoke(item);
        ItemData.item_data.Add(item);
        ItemData.item_dict[id] = item;
        CraftData.craft_data.Add(item);
        return item;
    }

    public static ItemData Bag(string id = "bag") => Add(id, i => { i.type = ItemType.Equipment; i.bag_size = 6; i.equip_slot = EquipSlot.Backpack; });
}
