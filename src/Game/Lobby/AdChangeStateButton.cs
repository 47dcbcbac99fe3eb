/*
 * Runs a one-way offer: the first run opens it and shows the price, and a tap closes it by
 * swapping the label, hiding the price and disabling the button. The open state is static, so it
 * is shared between instances, and the first run of a new one opens the offer again.
 */
using System.Globalization;
using Engine.Content;
using Engine.Objects;
using Engine.Platform;
using Engine.UI;

namespace Game.Lobby;

/// <summary>The no-adverts offer: a tap only switches the label; no purchase takes place.</summary>
public sealed class AdChangeStateButton : Component
{
    private const string ad = "NO ADS!";
    private const string noad = "реклама отключена";

    private UIButton? btn;
    public UIText? textAd;
    public UIText? textPrice;
    /// <summary>The displayed price.</summary>
    public float cost;

    /// <summary>True while the offer is open.</summary>
    [NotContent] public static bool IsAd { get; private set; }

    [ResetStatics]
    private static void ResetStatics() => IsAd = false;

    protected override void OnFirstRun()
    {
        btn = GetComponent<UIButton>();
        if (textAd != null) textAd.Text = ad;
        IsAd = true;
        if (textPrice != null) textPrice.Text = cost.ToString(CultureInfo.InvariantCulture);
        if (btn != null) btn.OnClick += Tap;
    }

    protected override void OnDestroyed()
    {
        if (btn != null) btn.OnClick -= Tap;
    }

    private void Tap()
    {
        // The shared flag, not this button's own state, decides: once the offer is closed, a
        // further tap changes nothing.
        if (!IsAd) return;
        if (textPrice != null) textPrice.Enabled = false;
        if (textAd != null) textAd.Text = noad;
        IsAd = false;
        if (btn != null) btn.Interactable = false;
    }
}
