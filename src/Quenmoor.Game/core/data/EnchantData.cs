using Quenmoor.Platform.Rendering;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;

namespace QuenmoorEngine;

/// <summary>An enchantment; an inventory entry carries one as a custom text under its uid.</summary>
public sealed class EnchantData : DataAsset
{
    public enum EnchantType
    {
        AttackDmg = 0,
        AttackCD = 1,
    }

    /// <summary>The icon drawn on the enchanted slot.</summary>
    [DesignerField] public Sprite? sprite;
    [DesignerField] public string ench_id = "";
    [DesignerField] public EnchantType enchantType;
    [DesignerField] public float value;

    public static Dictionary<string, EnchantData> ench_dict = new(StringComparer.Ordinal);

    static EnchantData() => StaticState.Register(() => ench_dict.Clear());

    public static void Load(string folder)
    {
        ench_dict.Clear();
        foreach (var ench in Assets.LoadAll<EnchantData>(folder))
        {
            if (ench_dict.ContainsKey(ench.ench_id))
                Log.Error("There are two enchs with this ID: " + ench.ench_id);
            else
                ench_dict[ench.ench_id] = ench;
        }
    }

    public static EnchantData? Get(string? id)
    {
        if (id == null) return null;
        return ench_dict.GetValueOrDefault(id);
    }

    private static string Key(string uid) => uid + "_ench";

    /// <summary>The saved-game key of an entry's enchantment, for callers that look it up often and keep the key.</summary>
    public static string KeyOf(string uid) => Key(uid);

    public static EnchantData? GetByKey(string key)
    {
        var id = PlayerData.Get()?.GetCustomString(key) ?? "";
        return id.Length > 0 ? Get(id) : null;
    }

    /// <summary>Saves the enchantment of an inventory entry under its uid.</summary>
    public static void Set(string? uid, EnchantData ench)
    {
        if (string.IsNullOrEmpty(uid)) return;
        PlayerData.Get()?.SetCustomString(Key(uid), ench.ench_id);
    }

    public static EnchantData? GetItemEnchant(string? uid)
    {
        if (string.IsNullOrEmpty(uid)) return null;
        var id = PlayerData.Get()?.GetCustomString(Key(uid)) ?? "";
        return id.Length > 0 ? Get(id) : null;
    }

    public static bool HasEnchant(string? uid) => !string.IsNullOrEmpty(uid) && (PlayerData.Get()?.HasCustomString(Key(uid)) ?? false);

    public static void RemoveEnchant(string? uid)
    {
        if (!string.IsNullOrEmpty(uid)) PlayerData.Get()?.RemoveCustomString(Key(uid));
    }
}
