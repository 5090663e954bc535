using System.Globalization;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;

/// <summary>
/// The gem wallet, kept across scene loads and runs. Its total is the owned packs plus the stored balance "gems"
/// (earned minus spent, below 0 once pack gems are spent); both live in the preferences, never in the saved game.
/// </summary>
public sealed class CoinSystem : Behaviour
{
    public const string BalanceKey = "gems";
    public const string NewUserKey = "newuser";
    public const int ClaimReward = 100;
    /// <summary>The largest stored balance read as it stands; anything above is damage and clamps here.</summary>
    public const int MaxBalance = 1_000_000_000;
    public static readonly int[] PackAmounts = { 500, 2500, 5000, 10000, 25000 };

    private static readonly SceneSingleton<CoinSystem> instance = new();

    public static CoinSystem? Instance => instance.Get();

    public int coinQuantity;
    public int CoinQuantity => coinQuantity;

    public event Action<int>? OnCoinAmountChanged;
    public event Action? OnGainTimer;
    public event Action? OnBuyProduct;

    [DesignerField] public int respawnPrice = 300;
    [DesignerField] public float secondsToGain = 300f;
    public float gainTimer;
    [DesignerField] public int gainAmount = 100;
    public readonly List<ProductInfo> productList = new();

    protected override void OnCreate()
    {
        var held = instance.Get();
        if (held != null && held != this)
        {
            Destroy(SceneObject);
            return;
        }
        instance.Set(this);
        foreach (var amount in PackAmounts) productList.Add(ProductInfo.Pack(amount));
        KeepAcrossSceneLoads(SceneObject);
    }

    protected override void OnStart()
    {
        GetStorageQuantity();
        if (FirstLaunch()) ReceiveCoins(gainAmount);
    }

    protected override void OnUpdate()
    {
        // frame time, paused or not: the offer comes in the start menu and on the pause screen too
        gainTimer += EngineTime.Delta;
        if (gainTimer >= secondsToGain)
        {
            gainTimer = 0f;
            OnGainTimer?.Invoke();
        }
    }

    protected override void OnDestroyed() => instance.Clear(this);

    public static List<ProductInfo> GetProducts() => Instance?.productList ?? new List<ProductInfo>();

    /// <summary>Total = owned packs + stored balance; marks the owned packs.</summary>
    public void GetStorageQuantity()
    {
        int packs = 0;
        foreach (var p in productList)
        {
            if (Preferences.GetInt(p.prefid) == 0) continue;
            p.unlocked = true;
            packs += p.amount;
        }
        coinQuantity = packs + ReadBalance(packs);
        OnCoinAmountChanged?.Invoke(coinQuantity);
    }

    public void ReceiveCoins(int val)
    {
        if (val < 0) { RemoveCoins(-val); return; }
        int room = MaxBalance - Math.Max(ReadStored(), 0);
        if (val > room)
        {
            Log.Warning($"Gem gain of {val} would pass the largest balance; {room} added");
            val = Math.Max(room, 0);
        }
        coinQuantity += val;
        WriteCoinQuantity(val);
        OnCoinAmountChanged?.Invoke(coinQuantity);
    }

    /// <summary>Takes gems without testing the balance: callers test it first.</summary>
    public void RemoveCoins(int val)
    {
        if (val < 0) { ReceiveCoins(-val); return; }
        coinQuantity -= val;
        WriteCoinQuantity(-val);
        OnCoinAmountChanged?.Invoke(coinQuantity);
    }

    /// <summary>Adds to the stored balance and flushes the preferences.</summary>
    public static void WriteCoinQuantity(int val)
    {
        Preferences.SetInt(BalanceKey, (int)Math.Clamp((long)ReadStored() + val, int.MinValue, int.MaxValue));
        Preferences.Save();
    }

    /// <summary>True once per device: "newuser" is written before the gift is granted.</summary>
    public bool FirstLaunch()
    {
        if (Preferences.GetInt(NewUserKey) != 0) return false;
        Preferences.SetInt(NewUserKey, 1);
        Preferences.Save();
        return true;
    }

    public bool CanRespawn() => coinQuantity >= respawnPrice;

    /// <summary>Charges the respawn; false, charging nothing, when the gems do not cover it.</summary>
    public bool BuyRespawn()
    {
        if (coinQuantity < respawnPrice)
        {
            Log.Info("Not enough coins to respawn");
            return false;
        }
        RemoveCoins(respawnPrice);
        return true;
    }

    /// <summary>Grants a pack; owning it again adds nothing.</summary>
    public void BuyProduct(ProductInfo? item)
    {
        if (item == null) return;
        item.unlocked = true;
        Preferences.SetInt(item.prefid, 1);
        Preferences.Save();
        GetStorageQuantity();
        OnBuyProduct?.Invoke();
    }

    public void UpdateProducts() => OnBuyProduct?.Invoke();

    /// <summary>The stored balance as an int: 0 when absent or not a whole number.</summary>
    private static int ReadStored() => Preferences.GetInt(BalanceKey);

    /// <summary>
    /// The stored balance, mended once when damaged: text reads as 0, a fraction rounds down, one past the largest
    /// balance clamps to it, and one below what the owned packs cover clamps so the total is never below 0.
    /// The mended value is written back, so later gains and payments add to it.
    /// </summary>
    private static int ReadBalance(int packs)
    {
        if (!Preferences.HasKey(BalanceKey)) return 0;
        bool whole = Preferences.GetInt(BalanceKey, int.MinValue) == Preferences.GetInt(BalanceKey, 0);
        double value = whole ? Preferences.GetInt(BalanceKey) : Preferences.GetFloat(BalanceKey, float.NaN);
        if (double.IsNaN(value) || double.IsInfinity(value)) value = 0;
        int mended = (int)Math.Clamp(Math.Floor(value), -packs, MaxBalance);
        if (whole && mended == value) return mended;
        Log.Warning($"Gem balance \"{BalanceKey}\" in the preferences was {Preferences.GetString(BalanceKey, value.ToString(CultureInfo.InvariantCulture))}; it now reads {mended.ToString(CultureInfo.InvariantCulture)}");
        Preferences.SetInt(BalanceKey, mended);
        Preferences.Save();
        return mended;
    }
}
