/*
 * Draws one inventory entry and answers for it. SetSlot or SetSlotCustom has to come first in a
 * refresh, as they reset durability and enchantment; SetDurability, SetFilter and SetEnchant then
 * add what applies. Selection is kept as flags, which OnUpdate turns into highlights each frame.
 * Texts and the enchantment key are cached so that an unchanged slot does little work. The lookups
 * at the end reach the live entry through the parent panel or, without one, through the binding
 * given to SetInventory.
 */
using System.Globalization;
using Quenmoor.Platform;
using Quenmoor.Platform.Animation;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.Rendering;
using Quenmoor.Platform.UI;

namespace QuenmoorEngine;

/// <summary>
/// The slot showing one inventory entry (icon, quantity, durability, spoilage filter, enchantment, selection and
/// merge highlights), and the handle through which item actions reach that entry: its panel's inventory and its index.
/// </summary>
public class ItemSlot : UISlot
{
    public static readonly Color MergeColor = new(0f, 1f, 1f, 1f);

    [DesignerField] public Image? icon;
    [DesignerField] public Text? value;
    [DesignerField] public Text? title;
    [DesignerField] public Text? dura;
    [DesignerField] public Image? titleBG;
    [DesignerField] public Image? default_icon;
    [DesignerField] public Image? highlight;
    [DesignerField] public Image? filter;
    [DesignerField] public Image? enchantSprite;

    public Image? highlightMerge;
    public int quantity;
    public float durability;
    public float highlight_opacity = 1f;

    private Animator? animator;
    private CraftData? item;
    // a slot without an item panel (an action's own handle) keeps its binding here
    private InventoryType own_type;
    private string own_uid = "";
    // the last texts written, so a steady slot formats nothing
    private int shown_quantity = int.MinValue;
    private int shown_percent = int.MinValue;
    private string? ench_uid;
    private string ench_key = "";

    protected override void OnStart()
    {
        base.OnStart();
        animator = GetComponentInChildren<Animator>(includeInactive: true);
        if (highlight != null)
        {
            Show(highlight, false);
            highlight_opacity = highlight.color.a;
            // An image assigned beforehand is kept; otherwise one is built from highlight, so a
            // slot without a highlight gets none here.
            highlightMerge ??= MakeMergeHighlight(highlight);
        }
        Show(dura, false);
    }

    private Image MakeMergeHighlight(Image source)
    {
        var obj = new SceneObject("Merge Highlight");
        obj.Transform.SetParent(Transform, false);
        var from = source.RectTransform;
        RectTransform.Of(obj).Set(from.anchorMin, from.anchorMax, from.anchoredPosition, from.sizeDelta, from.pivot);
        var copy = obj.AddComponent<Image>(i =>
        {
            i.sprite = source.sprite;
            i.type = source.type;
            i.raycastTarget = false;
            i.color = MergeColor;
        });
        obj.Transform.SetSiblingIndex(1);
        copy.Enabled = false;
        return copy;
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        Show(highlight, selected || key_hover);
        Show(highlightMerge, selectedMerge);
    }

    // ---- showing ------------------------------------------------------------------------------

    public void SetSlot(CraftData? item, int quantity, bool selected = false) => SetSlot(item, quantity, selected, false, false);

    /// <summary>As <see cref="SetSlot(CraftData, int, bool)"/>, leaving the durability label and filter shown when the
    /// refresh is about to show them again: a steady slot toggles nothing.</summary>
    internal void SetSlot(CraftData? item, int quantity, bool selected, bool keep_dura, bool keep_filter)
    {
        ResetEnchantSprite();
        if (item != null)
        {
            var prev_item = this.item;
            int prev_quantity = this.quantity;
            this.item = item;
            this.quantity = quantity;
            // Reset even when keep_dura leaves the label up, so SetDurability has to follow to
            // restore the value.
            durability = 0f;
            if (icon != null)
            {
                icon.sprite = item.icon;
                Show(icon, true);
            }
            SetQuantityLabel(quantity);
            this.selected = selected;
            SetTitle(item.title, selected);
            Show(default_icon, false);
            if (!keep_dura) Show(dura, false);
            if (!keep_filter) Show(filter, false);
            // Any change of item or amount fires it, a drop from 5 to 3 as well as a rise; a
            // refresh with the same values does not.
            if (prev_item != item || prev_quantity != quantity) AnimateGain();
        }
        else
        {
            this.item = null;
            this.quantity = 0;
            durability = 0f;
            this.selected = false;
            Show(icon, false);
            Show(value, false);
            Show(dura, false);
            Show(filter, false);
            Show(title, false);
            Show(titleBG, false);
            Show(default_icon, true);
        }
        // An emptied slot stays visible, with its default icon in place of the item's.
        Show();
    }

    public void SetSlotCustom(Sprite? sprite, string? title, int quantity, bool selected)
    {
        ResetEnchantSprite();
        // A custom slot stands for no item: GetCraftable and GetItem return null, and the next
        // SetSlot with an item counts as a change and plays the gain.
        item = null;
        this.quantity = quantity;
        durability = 0f;
        if (icon != null)
        {
            icon.sprite = sprite;
            Show(icon, sprite != null);
        }
        SetQuantityLabel(quantity);
        this.selected = selected;
        SetTitle(title, selected);
        Show(dura, false);
        Show(filter, false);
        Show(default_icon, false);
        Show();
    }

    private void SetQuantityLabel(int quantity)
    {
        if (value == null) return;
        // The cache holds as long as this method alone writes value.text. An amount of 1 is
        // written too, but its label is hidden; 3 shows as "3".
        if (quantity != shown_quantity)
        {
            value.text = quantity.ToString(CultureInfo.InvariantCulture);
            shown_quantity = quantity;
        }
        Show(value, quantity > 1);
    }

    private void SetTitle(string? text, bool show)
    {
        // Compares references, not characters: an equal string in another instance is written
        // again, which shows the same text.
        if (title != null && show && !ReferenceEquals(title.text, text)) title.text = text ?? "";
        Show(title, show);
        Show(titleBG, show);
    }

    public void ShowTitle()
    {
        if (title == null || titleBG == null) return;
        Show(title, true);
        Show(titleBG, true);
    }

    public void SetDurability(int percent, bool show)
    {
        // Stored before the label check, so GetDurability answers even for a slot without a label.
        // A percent of 75 reads "75%".
        durability = percent;
        if (dura == null) return;
        if (percent != shown_percent)
        {
            dura.text = percent.ToString(CultureInfo.InvariantCulture) + "%";
            shown_percent = percent;
        }
        Show(dura, show);
    }

    public void SetFilter(int level)
    {
        if (filter == null) return;
        Show(filter, level > 0);
        if (level <= 0) return;
        var ui = TheUI.Get();
        var yellow = ui?.filter_yellow ?? new Color(1f, 0.85f, 0.2f, 0.4f);
        var red = ui?.filter_red ?? new Color(1f, 0.2f, 0.2f, 0.45f);
        // Level 1 is yellow, 2 and above red; 0 and below have already returned with the filter
        // hidden. The fallback colours above serve when there is no TheUI.
        filter.color = level == 1 ? yellow : red;
    }

    public void SetEnchant(InventoryItemData? entry)
    {
        // Returning here leaves the image as it is, so the reset in SetSlot must come first to
        // clear the last entry's enchantment.
        if (entry == null || enchantSprite == null || string.IsNullOrEmpty(entry.uid)) return;
        // the key is made once per entry uid: refreshes of a steady slot allocate nothing
        if (!ReferenceEquals(entry.uid, ench_uid))
        {
            ench_uid = entry.uid;
            ench_key = EnchantData.KeyOf(entry.uid);
        }
        // Looked up on each call although the key is cached, so a changed enchantment under the
        // same uid can show at the next refresh.
        var ench = EnchantData.GetByKey(ench_key);
        if (ench != null)
        {
            enchantSprite.sprite = ench.sprite;
            Show(enchantSprite, true);
        }
        else enchantSprite.sprite = null;
    }

    public void ResetEnchantSprite()
    {
        if (enchantSprite == null) return;
        Show(enchantSprite, false);
        enchantSprite.sprite = null;
    }

    public void Select()
    {
        selected = true;
        ShowTitle();
    }

    public void Unselect()
    {
        selected = false;
        Show(title, false);
        Show(titleBG, false);
    }

    public void AnimateGain() => animator?.SetTrigger("Gain");

    private static void Show(Graphic? g, bool on)
    {
        // Accepts a missing graphic, so callers can pass optional parts unchecked, and writes
        // Enabled just when it changes.
        if (g != null && g.Enabled != on) g.Enabled = on;
    }

    // ---- the handle ---------------------------------------------------------------------------

    /// <summary>For a slot outside any item panel (a handle made by code): the inventory it stands for.</summary>
    public void SetInventory(InventoryType type, string? uid)
    {
        // This binding counts while parent is no ItemSlotPanel; a null uid is stored as an empty
        // string.
        own_type = type;
        own_uid = uid ?? "";
    }

    public CraftData? GetCraftable() => item;
    public ItemData? GetItem() => item?.GetItem();
    /// <summary>
    /// The amount last shown, not the live one; GetInventoryItem reads the live entry.
    /// </summary>
    public int GetQuantity() => quantity;
    public float GetDurability() => durability;

    public string GetInventoryUID() => parent is ItemSlotPanel panel ? panel.inventory_uid : own_uid;

    public InventoryData? GetInventory()
    {
        // The panel's binding wins over the slot's own, so a slot follows its panel when that is
        // bound to another inventory.
        if (parent is ItemSlotPanel panel) return panel.GetInventory();
        return own_type == InventoryType.None ? null : InventoryData.Get(own_type, own_uid);
    }

    /// <summary>
    /// Null when there is no inventory; otherwise the entry is looked up under index, which must
    /// therefore hold the entry's slot number.
    /// </summary>
    public InventoryItemData? GetInventoryItem() => GetInventory()?.GetItem(index);
}
