using System.Globalization;
using Engine.Objects;
using Engine.UI;

namespace Game.Lobby;

/// <summary>What a hero button of the shop tells at a glance: whether it is the hero on show, and owned or its price.</summary>
public sealed class HeroButtonView : Component
{
    /// <summary>Shown only on the button of the hero on show.</summary>
    public SceneObject? selectedFrame;
    public UIText? nameLabel;
    public UIText? status;
    /// <summary>The coin beside a price; hidden for an owned hero.</summary>
    public SceneObject? coinIcon;
    public string ownedText = "OWNED";
    public string freeText = "FREE";

    public void Show(bool selected, bool owned, int price)
    {
        selectedFrame?.SetActive(selected);
        if (status != null)
            status.Text = owned ? ownedText : price == 0 ? freeText : price.ToString(CultureInfo.InvariantCulture);
        coinIcon?.SetActive(!owned && price > 0);
    }
}
