/*
 * Opens the offer popups in a booted GameFixture, works them by direct calls or button clicks, and
 * compares the balances in Player with what the popups show. Host time must be stepped for spins,
 * highlights and closing to progress, so the waits between checks are part of what is tested.
 * Offers paid for with an ad end through FinishAd, which says whether the ad was watched.
 */
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using static Keyfall.Tests.ui.GameFixture;

namespace Keyfall.Tests.ui;

/// <summary>The daily spin and the coins and diamonds offers.</summary>
public class OffersTests
{
    /// <summary>
    /// The flag is handed to the popup as its data: true starts a spin at once, false leaves the
    /// wheel at rest until a button or a direct call acts on it.
    /// </summary>
    static DailySpinPopup OpenSpin(GameFixture game, bool spin)
    {
        Screens.OpenPopup(DailySpinPopup.NAME, spin);
        game.host.Step();
        return Top<DailySpinPopup>();
    }

    /// <summary>
    /// The rows describe eight segments of 45 degrees, each centred on a multiple of 45. Segment 0
    /// therefore reaches 22.5 degrees to both sides: 22 is still 0, 23 is 1, and from 338 the wheel
    /// is back at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(22f, 0)]
    [InlineData(23f, 1)]
    [InlineData(45f, 1)]
    [InlineData(337f, 7)]
    [InlineData(338f, 0)]
    [InlineData(359f, 0)]
    public void TheWheelAngleGivesTheSegmentUnderThePointer(float angle, int segment)
    {
        using var game = new GameFixture().Boot();
        Assert.Equal(segment, OpenSpin(game, false).SegmentAt(angle));
    }

    [Theory]
    [InlineData(0, 3, 0, 3, "x3", false)]
    [InlineData(50, 7, 50, 0, "x50", true)]
    public void ASegmentPaysCoinsWhenItHasAnyElseDiamonds(int coin, int diamond, int coinsPaid, int diamondsPaid, string shown, bool coinIcon)
    {
        using var game = new GameFixture().Boot();
        var spin = OpenSpin(game, false);
        // The amounts are overwritten so that the result does not depend on what the wheel
        // normally holds. With 50 coins and 7 diamonds only the coins are paid.
        spin.rewardItemViews[4].coin = coin;
        spin.rewardItemViews[4].diamond = diamond;
        spin.Reward(4);
        Assert.Equal((coinsPaid, diamondsPaid), (Player.Coins, Player.Diamonds));
        Assert.Equal((shown, coinIcon, !coinIcon), (spin.rewardAmount.text, spin.coinObject.activeSelf, spin.diamondObject.activeSelf));
        Assert.Equal(RewardItemView.HighLight, spin.rewardItemViews[4].image.color);
        Assert.Equal(4, spin.currentIndex);
    }

    [Fact]
    public void ASpinStopsOnAWholeAngleAndPaysTheSegmentThere()
    {
        using var game = new GameFixture().Boot();
        // In the first run the popup closes itself after the highlight, which would break the last
        // check here.
        Player.data.firstOpen = false;
        var spin = OpenSpin(game, true);
        Assert.True(spin.spinning);
        // Neither the back key nor the cross closes it before it has paid.
        game.host.PressKey(KeyCode.Escape);
        game.host.StepSeconds(0.3f);
        Assert.Same(spin, Screens.TopPopup);
        Assert.True(game.host.StepUntil(() => !spin.spinning, 5 * 60));
        float angle = spin.spinObject.transform.localRotationZ;
        // The wheel ends one full turn on, plus the remainder that picks the segment. An end angle
        // of 400 leaves 40, which is segment 1.
        Assert.InRange(angle, 360, 719);
        Assert.Equal(MathF.Round(angle), angle);
        var won = spin.rewardItemViews[spin.SegmentAt(angle - 360)];
        Assert.Equal(spin.SegmentAt(angle - 360), spin.currentIndex);
        // Both balances start at zero, so they equal the prize: the coins if there is at least
        // one, otherwise the diamonds.
        Assert.Equal((won.coin, won.coin >= 1 ? 0 : won.diamond), (Player.Coins, Player.Diamonds));
        game.host.StepSeconds(0.6f);
        Assert.Equal(1f, spin.lightItem.localScale.X, 3);

        // After the highlight the popup stays open: this is not the first run.
        game.host.StepSeconds(4);
        Assert.Equal(0f, spin.lightItem.localScale.X, 3);
        Assert.Same(spin, Screens.TopPopup);
    }

    [Fact]
    public void InTheFirstRunTheSpinClosesItself0Point3SecondsAfterTheHighlightShrinks()
    {
        using var game = new GameFixture().Boot();
        Assert.True(Player.FirstOpen);
        var spin = OpenSpin(game, true);
        Assert.True(game.host.StepUntil(() => !spin.spinning, 5 * 60));
        // The highlight shows for 3.5 s, then shrinks for 0.3 s, when the popup closes.
        game.host.StepSeconds(3.7f);
        Assert.Same(spin, Screens.TopPopup);
        game.host.StepSeconds(0.2f);
        Assert.Null(Screens.TopPopup);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnotherSpinCostsAWatchedAd(bool watched)
    {
        using var game = new GameFixture().Boot();
        var spin = OpenSpin(game, false);
        // Two seconds without movement show that a popup opened with false does not spin by
        // itself.
        game.host.StepSeconds(2);
        Assert.False(spin.spinning);
        Assert.Equal(0f, spin.spinObject.transform.localRotationZ);
        game.Click(ButtonOf(spin, "Spin again"));
        game.FinishAd(watched);
        Assert.Equal(watched, spin.spinning);
        game.host.StepSeconds(4);
        // The segment is not fixed and pays either coins or diamonds, so only the sum can be
        // checked.
        Assert.Equal(watched, Player.Coins + Player.Diamonds > 0);
        Assert.False(Screens.IsLoading);
    }

    /// <summary>
    /// The rates are 5 diamonds for 100 coins, 25 for 600 and 50 for 1300. Paying 10 is refused
    /// although 30 are there, and paying 25 is refused with only 20; a balance that matches the
    /// price exactly is enough.
    /// </summary>
    [Theory]
    [InlineData(25, 30, 5, 600)]
    [InlineData(25, 20, 20, 0)]
    [InlineData(10, 30, 30, 0)]
    [InlineData(5, 5, 0, 100)]
    [InlineData(50, 50, 0, 1300)]
    public void DiamondsBuyCoinsAtThreeRatesOnly(int paid, int diamonds, int diamondsLeft, int coins)
    {
        using var game = new GameFixture();
        Player.Diamonds = diamonds;
        game.Boot();
        Screens.OpenPopup(CoinsInfoPopup.NAME);
        var popup = Top<CoinsInfoPopup>();
        popup.RubiesToCoins(paid);
        Assert.Equal((diamondsLeft, coins), (Player.Diamonds, Player.Coins));
        Assert.Equal(coins.ToString(), popup.coinsText.text);
        // The bar behind the popup must show the new balance as well, without being reopened.
        Assert.Equal(coins.ToString(), ((ProfileUI)Screens.Menu!).coinText.text);
    }

    [Fact]
    public void TheExchangeButtonsAndTheAdGiveCoins()
    {
        using var game = new GameFixture();
        Player.Diamonds = 30;
        game.Boot();
        Screens.OpenPopup(CoinsInfoPopup.NAME);
        game.host.StepSeconds(0.3f);
        var popup = Top<CoinsInfoPopup>();
        var exchanges = popup.gameObject.GetComponentsInChildren<Keyfall.Platform.UI.Button>().Where(b => b.name == "Exchange").ToList();
        Assert.Equal(3, exchanges.Count);
        // The second button trades 25 of the 30 diamonds for 600 coins. The 5 left do not cover
        // the third, so that click must change neither balance.
        game.Click(exchanges[1]);
        Assert.Equal((5, 600), (Player.Diamonds, Player.Coins));
        game.Click(exchanges[2]);
        Assert.Equal((5, 600), (Player.Diamonds, Player.Coins));
        game.Click(ButtonOf(popup, "Watch ad"));
        game.FinishAd(watch: true);
        Assert.Equal(600 + CoinsInfoPopup.AD_COINS, Player.Coins);
        Assert.Equal((600 + CoinsInfoPopup.AD_COINS).ToString(), popup.coinsText.text);
        Assert.False(Screens.IsLoading);
    }

    /// <summary>
    /// The coin_to_diamond event is logged for diamonds earned by the ad, and an ad that was not
    /// watched leaves no event.
    /// </summary>
    [Theory]
    [InlineData(true, 5, 1)]
    [InlineData(false, 0, 0)]
    public void TheDiamondsPopupGivesFiveDiamondsForAWatchedAd(bool watched, int diamonds, int logged)
    {
        using var game = new GameFixture().Boot();
        Screens.OpenPopup(DiamondsInfoPopup.NAME);
        game.host.StepSeconds(0.3f);
        var popup = Top<DiamondsInfoPopup>();
        game.Click(ButtonOf(popup, "Watch ad"));
        game.FinishAd(watched);
        Assert.Equal(diamonds, Player.Diamonds);
        Assert.Equal(diamonds.ToString(), popup.diamondsText.text);
        Assert.Equal(logged, game.Events("coin_to_diamond"));
        Assert.False(Screens.IsLoading);
    }
}
