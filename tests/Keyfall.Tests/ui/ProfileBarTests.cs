using Keyfall.Platform.Screens;
using static Keyfall.Tests.ui.GameFixture;

namespace Keyfall.Tests.ui;

/// <summary>The profile bar above the home screen and the popups its areas open.</summary>
public class ProfileBarTests
{
    [Theory]
    [InlineData(435, "3", 0.25f)]
    [InlineData(690, "4", 0f)]
    [InlineData(0, "1", 0f)]
    public void TheBarShowsTheLevelAndTheProgressWithinIt(int exp, string level, float fill)
    {
        using var game = new GameFixture();
        Player.Exp = exp;
        game.Boot();
        var bar = Assert.IsType<ProfileUI>(Screens.Menu);
        Assert.True(bar.IsOpen);
        Assert.Equal(level, bar.levelText.text);
        Assert.Equal(fill, bar.levelFill.fillAmount, 4);
    }

    [Fact]
    public void TheBarFollowsTheProfileWhileShownAndListensToNothingWhileHidden()
    {
        using var game = new GameFixture().Boot();
        var bar = (ProfileUI)Screens.Menu!;
        Player.Diamonds = 7;
        Player.Exp = 375;
        Assert.Equal(("7", "3"), (bar.rubyText.text, bar.levelText.text));

        // The play screen hides the bar, and with it the bar's events go.
        GameManager.Instance.Play(Song(FREE));
        game.host.Step();
        Assert.False(bar.IsOpen);
        Assert.False(EventManager.Instance.Listeners.ContainsKey(GameEvent.OnCoinChange));
        Player.Coins = 40;
        Assert.Equal("0", bar.coinText.text);

        // The results show it again, current.
        Screens.OpenScreen(ResultScene.NAME, new ResultData(Song(FREE), 0, 0, 0));
        Assert.True(bar.IsOpen);
        Assert.Equal("40", bar.coinText.text);
    }

    [Fact]
    public void EachAreaOpensItsPopup()
    {
        using var game = new GameFixture().Boot();
        var bar = (ProfileUI)Screens.Menu!;
        foreach (var (area, popup) in new[] { (bar.levelButton, LevelInfoPopup.NAME), (bar.coinsButton, CoinsInfoPopup.NAME), (bar.diamondsButton, DiamondsInfoPopup.NAME) })
        {
            game.Click(area);
            Assert.Equal(popup, Screens.TopPopup?.screenName);
            game.host.PressKey(Keyfall.Platform.KeyCode.Escape);
            game.host.StepSeconds(0.3f);
            Assert.Null(Screens.TopPopup);
        }
    }

    [Theory]
    [InlineData(690, "Level Five", "No new song")]
    [InlineData(1340, "No new song", "No new song")]
    public void TheLevelPopupNamesTheFirstTwoSongsOfTheNextLevel(int exp, string first, string second)
    {
        // At level 4 the next level opens one song; level 5 opens none, and the texts stay as laid out.
        using var game = new GameFixture();
        Player.Exp = exp;
        game.Boot();
        Screens.OpenPopup(LevelInfoPopup.NAME);
        var popup = Top<LevelInfoPopup>();
        Assert.Equal((first, second), (popup.song1Text.text, popup.song2Text.text));
        Assert.Equal(Player.Level.ToString(), popup.levelText.text);

        // Opened again after a level-up, no name is left over from before.
        popup.Close();
        game.host.StepSeconds(0.3f);
        Player.Exp = 1664;
        Screens.OpenPopup(LevelInfoPopup.NAME);
        Assert.Equal(("No new song", "No new song"), (popup.song1Text.text, popup.song2Text.text));
        Assert.Equal(0.4f, popup.expFill.fillAmount, 4);
    }
}
