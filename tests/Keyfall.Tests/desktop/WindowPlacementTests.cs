/*
 * Checks where a window opens, with plain rectangles and no real screen. FirstWindow sizes and
 * centres a window on one screen; Choose takes the remembered rectangle, the screens and the index
 * of the screen the window opened on, and falls back to that same first window when the remembered
 * one is of no use. Expected values are whole pixels, rounded down.
 */
using Keyfall.Desktop;

namespace Keyfall.Tests.desktop;

public class WindowPlacementTests
{
    static readonly WindowRect FullHd = new(0, 0, 1920, 1080);

    /// <summary>
    /// For 1920 x 1080 the height is 85% of 1080, so 918; the width is 918 * 9 / 16 = 516.4, cut to
    /// 516; x is (1920 - 516) / 2 = 702 and y is (1080 - 918) / 2 = 81.
    /// </summary>
    [Theory]
    [InlineData(1366, 768, 500, 58, 366, 652)]
    [InlineData(1920, 1080, 702, 81, 516, 918)]
    [InlineData(3840, 2160, 1404, 162, 1032, 1836)]
    // A portrait screen: the height still decides, the width just fits its share.
    [InlineData(1080, 1920, 81, 144, 918, 1632)]
    // A screen too narrow for 9:16 at that height: the width decides.
    [InlineData(600, 2000, 45, 547, 510, 906)]
    public void TheFirstWindowIsNineBySixteenAtMostEightyFivePercentOfTheScreenAndCentred(int screenW, int screenH, int x, int y, int w, int h)
    {
        var screen = new WindowRect(0, 0, screenW, screenH);
        var window = WindowPlacement.FirstWindow(screen);
        Assert.Equal(new WindowRect(x, y, w, h), window);
        Assert.True(window.Height <= screenH * WindowPlacement.SCREEN_SHARE && window.Width <= screenW * WindowPlacement.SCREEN_SHARE);
    }

    [Fact]
    public void TheFirstWindowOpensOnTheScreenTheWindowOpenedOn()
    {
        WindowRect[] screens = [FullHd, new(1920, 0, 1280, 1024)];
        Assert.Equal(new WindowRect(2315, 77, 489, 870), WindowPlacement.Choose(null, screens, openedOn: 1));
    }

    public static TheoryData<string, WindowRect?, WindowRect> Remembered => new()
    {
        { "none remembered", null, new(702, 81, 516, 918) },
        { "a size no window has", new WindowRect(10, 10, 0, 500), new(702, 81, 516, 918) },
        { "fits where it was", new WindowRect(100, 50, 600, 900), new(100, 50, 600, 900) },
        { "hanging off the bottom right", new WindowRect(1700, 500, 516, 918), new(1404, 162, 516, 918) },
        { "above and left of the screen", new WindowRect(-300, -40, 516, 918), new(0, 0, 516, 918) },
        { "from a 2160-pixel screen that is now 1080 high", new WindowRect(1404, 162, 1032, 1836), new(702, 81, 516, 918) },
        { "wider than the screen keeps its shape", new WindowRect(0, 100, 2400, 600), new(144, 336, 1632, 408) },
        { "on a second screen that was unplugged", new WindowRect(2300, 100, 500, 800), new(702, 81, 516, 918) },
    };

    /// <summary>
    /// A window hanging off an edge is only shifted: x 1700 becomes 1920 - 516 = 1404. One too
    /// large is shrunk in proportion and centred: 2400 x 600 becomes 1632 x 408.
    /// </summary>
    [Theory]
    [MemberData(nameof(Remembered))]
    public void ARememberedWindowComesBackOnTheScreen(string why, WindowRect? remembered, WindowRect expected)
    {
        Assert.True(WindowPlacement.Choose(remembered, [FullHd], openedOn: 0) == expected, why);
    }

    [Fact]
    public void AWindowOnTheSecondScreenStaysThereAndOneAcrossTwoScreensMovesOntoTheOneItCoversMost()
    {
        WindowRect[] screens = [FullHd, new(1920, 0, 1280, 1024)];
        Assert.Equal(new WindowRect(2000, 100, 500, 800), WindowPlacement.Choose(new WindowRect(2000, 100, 500, 800), screens, openedOn: 0));
        // Spans x 1700 to 2200, with 220 pixels on the first screen and 280 on the second, so it
        // moves right to 1920.
        Assert.Equal(new WindowRect(1920, 100, 500, 800), WindowPlacement.Choose(new WindowRect(1700, 100, 500, 800), screens, openedOn: 0));
        // Here 320 pixels lie on the first screen, which wins although the window opened on the
        // second: x is 1920 - 500.
        Assert.Equal(new WindowRect(1420, 100, 500, 800), WindowPlacement.Choose(new WindowRect(1600, 100, 500, 800), screens, openedOn: 1));
    }
}
