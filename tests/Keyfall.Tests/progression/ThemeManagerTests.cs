/*
 * Checks how the selected theme id in the profile turns into resource paths and a tile height,
 * when another theme can be unlocked, and that the registered templates build the right tiles.
 * ThemeManager is static and reads Profile.Instance on each use, so a test starts a host first,
 * then sets the profile and asks.
 */
using Keyfall.Platform.Headless;

namespace Keyfall.Tests.progression;

public class ThemeManagerTests
{
    /// <summary>
    /// Null leaves the new player's default selection. Ids outside the list are clamped to its
    /// ends: 9 gives the last theme, Winter, and -1 the first, BlackTile, with paths and height
    /// both following the clamped id.
    /// </summary>
    [Theory]
    [InlineData(null, "NightSky", 1.8f)]
    [InlineData(9, "Winter", 2.0f)]
    [InlineData(-1, "BlackTile", 2.0f)]
    [InlineData(2, "Dawn", 1.5f)]
    public void SelectedThemeGivesItsPathsAndTileHeightClamped(int? themeId, string folder, float height)
    {
        using var host = new HeadlessHost();
        if (themeId is int id) Profile.Instance.ThemeId = id;
        Assert.Equal($"Themes/{folder}/SingleTile", ThemeManager.SingleTilePath);
        Assert.Equal($"Themes/{folder}/LongTile", ThemeManager.LongTilePath);
        Assert.Equal($"Themes/{folder}/BackgroundParticle", ThemeManager.BackgroundParticlePath);
        Assert.Equal($"Themes/{folder}/BackgroundImage", ThemeManager.BackgroundImagePath);
        Assert.Equal(height, ThemeManager.SingleTileHeight);
        // These values are the same in all four cases: they do not depend on the selected theme.
        Assert.Equal("PlaybackTile", ThemeManager.PlaybackTilePath);
        Assert.Equal("CoinTile", ThemeManager.CoinTilePath);
        Assert.Equal("Themes/Editor/SingleTile", ThemeManager.SingleTileEditorPath);
        Assert.Equal(2.38f, ThemeManager.SingleTileEditorHeight);
    }

    /// <summary>
    /// 5 coins are enough and 4 are not, so the price comparison includes equality.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(5, true)]
    [InlineData(4, false)]
    public void ThemeToUnlockNeedsEnoughCoinsForOneNotOwned(int coins, bool expected)
    {
        using var host = new HeadlessHost();
        Profile.Instance.Coins = coins;
        Assert.False(ThemeManager.IsFull());
        Assert.Equal(expected, ThemeManager.HasThemeToUnlock());
    }

    [Fact]
    public void WithEveryThemeOwnedNothingIsLeftToUnlock()
    {
        using var host = new HeadlessHost();
        // Starts at 1 because a new profile already owns theme 0.
        for (int i = 1; i < ThemeManager.ThemeDataList.Length; i++) Profile.Instance.AddTheme(i);
        // Plenty of coins rules out a lack of money as the reason for the false below.
        Profile.Instance.Coins = 10000;
        Assert.True(ThemeManager.IsFull());
        Assert.False(ThemeManager.HasThemeToUnlock());
    }

    [Fact]
    public void EveryThemeHasItsTileTemplates()
    {
        using var host = new HeadlessHost();
        // Has to come before the first Create call, which looks templates up by path.
        ThemeManager.RegisterTemplates();
        for (int i = 0; i < ThemeManager.ThemeDataList.Length; i++)
        {
            // The paths follow the selected theme, so changing the id is what moves the loop from
            // one theme's templates to the next.
            Profile.Instance.ThemeId = i;
            var single = Keyfall.Platform.Templates.Create(ThemeManager.SingleTilePath)!;
            var longTile = Keyfall.Platform.Templates.Create(ThemeManager.LongTilePath)!;
            Assert.NotNull(single.GetComponent<SingleTile>());
            // A long tile needs its holdingDetect reference set by the template as well as the
            // component itself.
            Assert.NotNull(longTile.GetComponent<LongTile>()!.holdingDetect);
            Assert.Contains("Tile", single.name);
            Assert.Equal(GameConstanst.TileLayer, single.layer);
        }
        // Coin and playback tiles share one path across themes, so a single check outside the loop
        // is enough.
        Assert.Equal(NoteType.Coin, Keyfall.Platform.Templates.Create(ThemeManager.CoinTilePath)!.GetComponent<CoinTile>()!.Type);
        Assert.Equal(NoteType.Playback, Keyfall.Platform.Templates.Create(ThemeManager.PlaybackTilePath)!.GetComponent<PlaybackTile>()!.Type);
    }
}
