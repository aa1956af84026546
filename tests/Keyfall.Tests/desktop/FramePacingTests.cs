using Keyfall.Desktop;

namespace Keyfall.Tests.desktop;

public class FramePacingTests
{
    [Theory]
    [InlineData(60, 144, 144)]
    [InlineData(60, 120, 120)]
    [InlineData(60, 60, 60)]
    // A screen that gives no rate (0), or a slow one: still 60.
    [InlineData(60, 0, 60)]
    [InlineData(60, 50, 60)]
    [InlineData(30, 0, 60)]
    // No limit asked: none set; vsync alone paces the frames.
    [InlineData(-1, 144, 0)]
    public void FramesFollowTheScreensRefreshRateButNeverDropBelowSixty(int asked, int refresh, int expected)
    {
        Assert.Equal(expected, RaylibWindow.FrameRate(asked, refresh));
    }
}
