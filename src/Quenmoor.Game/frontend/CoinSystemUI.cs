using System.Globalization;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using Quenmoor.Platform.UI;

/// <summary>The gem count and the claim button, which shows when the wallet offers a reward.</summary>
public sealed class CoinSystemUI : Behaviour
{
    [DesignerField] public Text? coinLabel;
    [DesignerField] public Button? claimButton;

    private CoinSystem? wallet;

    protected override void OnStart()
    {
        wallet = CoinSystem.Instance;
        if (wallet != null)
        {
            wallet.OnCoinAmountChanged += CoinUpdate;
            wallet.OnGainTimer += ShowClaimButton;
            wallet.GetStorageQuantity();
        }
        claimButton?.SceneObject.SetActive(false);
        if (claimButton != null) claimButton.onClick += Claim;
    }

    protected override void OnDestroyed()
    {
        if (wallet == null) return;
        wallet.OnCoinAmountChanged -= CoinUpdate;
        wallet.OnGainTimer -= ShowClaimButton;
    }

    public void CoinUpdate(int val)
    {
        if (coinLabel != null) coinLabel.text = val.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowClaimButton() => claimButton?.SceneObject.SetActive(true);

    public bool IsClaimOffered() => claimButton != null && claimButton.SceneObject.ActiveSelf;

    /// <summary>One reward per offer: a press while no offer is open gives nothing.</summary>
    public void Claim()
    {
        if (!IsClaimOffered()) return;
        claimButton!.SceneObject.SetActive(false);
        // joins here: AdManager shows an interstitial first when one is loaded
        CoinSystem.Instance?.ReceiveCoins(CoinSystem.ClaimReward);
    }
}
