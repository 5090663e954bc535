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

    /// <summary>Key of the icon drawn on the enchanted slot.</summary>
    public string? sprite;
    public string ench_id = "";
    public EnchantType enchantType;
    public float value;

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
}
