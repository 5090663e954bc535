using System.Globalization;

/// <summary>A gem pack: owned once, its amount counts in the wallet's total for good.</summary>
public sealed class ProductInfo
{
    public string title = "";
    public string description = "";
    public int amount;
    public string prefid = "";
    public bool unlocked;

    public static ProductInfo Pack(int amount)
    {
        var n = amount.ToString(CultureInfo.InvariantCulture);
        return new ProductInfo
        {
            title = n + " Gems Pack",
            description = "Adds " + n + " gems that can be used in game",
            amount = amount,
            prefid = n + "gems",
        };
    }
}
