/*
 * Drives the lobby's hero shop through a LobbyFixture and reads what the player would see: the
 * perk tooltip, the card's stat lines and icons, the hero buttons and the opacity of the card
 * images. Each test makes its own lobby, most of them from the saved record that Profile writes,
 * then taps or switches heroes and compares texts and active flags. Profile lists only hero 0 as
 * bought, so hero 1 plays the part of the hero still for sale.
 */
using Engine.UI;

namespace Game.Tests.Lobby;

public class HeroShopViewTests
{
    private const string Card = "HeroShop/Card/";

    /// <summary>
    /// With two dollar signs only {{...}} is filled in, so the single braces of the JSON stay as
    /// they are.
    /// </summary>
    private static string Profile(int trollLevel, int money) =>
        $$"""{"LevelsComplited":2,"CurrentHeroId":0,"IsTutorComplited":true,"Heros":[{"Id":0,"Level":{{trollLevel}},"IsBought":true}],"DataVersion":1,"NickName":"P","Score":0,"Money":{{money}}}""";

    [Fact]
    public void ThePerkTooltipClosesWhenTheShownHeroChangesAndWhenTheTabIsLeft()
    {
        using var lobby = new LobbyFixture(Profile(1, 0));
        lobby.OpenShop();
        var tooltip = lobby.Find("HeroShop/Tooltip");

        lobby.TapButton("Slot1");
        Assert.True(tooltip.ActiveSelf);
        lobby.ShowHero(1);
        Assert.False(tooltip.ActiveSelf);

        lobby.TapButton("Slot1");
        Assert.True(tooltip.ActiveSelf);
        lobby.TapButton("MainTab");
        lobby.OpenShop();
        Assert.False(tooltip.ActiveSelf);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(8, false)]
    public void TheNextHealthArrowAndThePricesCoinShowOnlyWithTheirTexts(int trollLevel, bool shown)
    {
        // Level 8 is expected to have no next level: the next-health text is empty, and the arrow
        // and coin must go with it.
        using var lobby = new LobbyFixture(Profile(trollLevel, 0));
        lobby.OpenShop();

        Assert.Equal(shown, lobby.Text(Card + "Stats/NextHealth").Length > 0);
        Assert.Equal(shown, lobby.Find(Card + "Stats/Arrow").ActiveSelf);
        Assert.Equal(shown, lobby.Find(Card + "Upgrade/CoinIcon").ActiveSelf);
    }

    [Fact]
    public void EachHeroButtonTellsWhetherItIsShownAndOwnedOrItsPrice()
    {
        var price = HeroShopTests.RobotPrice();
        var shown = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The money covers hero 1's price with 100 to spare, so the Upgrade tap below can buy it.
        using var lobby = new LobbyFixture(Profile(1, price + 100));
        lobby.OpenShop();
        var views = lobby.Shop.HeroButtons.Select(b => b.Object.GetComponent<HeroButtonView>()!).ToList();
        (bool, string, bool) Look(int i) => (views[i].selectedFrame!.ActiveSelf, views[i].status!.Text ?? "", views[i].coinIcon!.ActiveSelf);

        Assert.Equal((true, "OWNED", false), Look(0));
        Assert.Equal((false, shown, true), Look(1));
        Assert.Equal("Troll", views[0].nameLabel!.Text);

        lobby.ShowHero(1);
        // Showing a hero moves the frame but buys nothing, so hero 1 keeps its price and coin
        // until the tap.
        Assert.Equal((false, "OWNED", false), Look(0));
        Assert.Equal((true, shown, true), Look(1));
        // The shown hero's tint stands apart from the others'.
        Assert.NotEqual(lobby.Shop.HeroButtons[0].NormalColor, lobby.Shop.HeroButtons[1].NormalColor);

        lobby.TapButton("Upgrade");
        Assert.Equal((true, "OWNED", false), Look(1));
    }

    [Theory]
    [InlineData("HeroShop/Card")]
    [InlineData("HeroShop/Tooltip")]
    [InlineData("LobbyCanvas/NicknamePanel/Card")]
    [InlineData("Settings/Panel/Card")]
    [InlineData("Settings/SettingsButton")]
    public void CardsUnderTextAreOpaqueSoTheSceneNeverShowsThrough(string path)
    {
        using var lobby = new LobbyFixture();
        Assert.Equal(255, lobby.Find<UIImage>(path).Color.A);
    }
}
