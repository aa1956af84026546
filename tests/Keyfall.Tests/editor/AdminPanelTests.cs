using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Headless;
using Keyfall.Platform.UI;

namespace Keyfall.Tests.editor;

public class AdminPanelTests
{
    /// <summary>The panel in a band across the top of a canvas of its own, as the home screen holds it.</summary>
    sealed class Panel : IDisposable
    {
        public readonly HeadlessHost host = new();
        public readonly AdminPanel panel;
        public readonly List<int> opened = new();
        int presses;

        /// <summary>Made on a hidden page when asked, as a screen may build its pages before showing one.</summary>
        public Panel(int? password, bool hidden = false)
        {
            if (password is int code) PlayerPrefs.SetInt(AdminPanel.PASSWORD_KEY, code);
            var canvas = Canvas.Create("Home", 10);
            var page = RectTransform.Create(canvas.transform, "Page").Stretch();
            page.gameObject.SetActive(!hidden);
            var area = RectTransform.Create(page.transform, "Admin area").TopBand(0, 150);
            panel = AdminPanel.Create(area);
            panel.OnValid += () => opened.Add(presses);
            page.gameObject.SetActive(true);
        }

        /// <summary>Presses button i: the buttons share the band's width equally.</summary>
        public void Press(int i)
        {
            float width = Canvas.REFERENCE_WIDTH / panel.array.Count;
            presses++;
            host.Tap(Canvas.CanvasToScreen(new Vector2(width * (i + 0.5f), Canvas.REFERENCE_HEIGHT - 75)));
        }

        public void Dispose() => host.Dispose();
    }

    [Theory]
    // The default code, 3142: three presses of 0, one of 1, four of 2, two of 3.
    [InlineData(null, "0001222233", new[] { 10 })]
    // A digit 0 takes one press, like a 1.
    [InlineData(2031, "0012223", new[] { 7 })]
    [InlineData(2031, "0011333", new int[0])]
    // A press on another button than the current digit's starts over, and counts for nothing.
    [InlineData(2031, "020012223", new[] { 9 })]
    [InlineData(2031, "00112", new int[0])]
    // Once open, the next press starts over.
    [InlineData(1111, "012300123", new[] { 4, 9 })]
    public void ThePatternOpensWithItsLastPressOnly(int? password, string presses, int[] openedAt)
    {
        using var p = new Panel(password);
        Assert.Equal(password ?? AdminPanel.DEFAULT_PASSWORD, p.panel.password);
        Assert.Equal(4, p.panel.gameObject.GetComponentsInChildren<Button>().Count);
        foreach (char c in presses) p.Press(c - '0');
        Assert.Equal(openedAt, p.opened);
    }

    [Fact]
    public void EnablingThePanelAgainStartsThePatternOver()
    {
        using var p = new Panel(2031);
        foreach (char c in "0012") p.Press(c - '0');
        p.panel.gameObject.SetActive(false);
        p.panel.gameObject.SetActive(true);
        foreach (char c in "33") p.Press(c - '0');
        Assert.Empty(p.opened);
        foreach (char c in "0012223") p.Press(c - '0');
        Assert.Equal([13], p.opened);
    }

    [Fact]
    public void APanelMadeOnAHiddenPageHasAButtonForEachDigit()
    {
        using var p = new Panel(12345, hidden: true);
        Assert.Equal(5, p.panel.gameObject.GetComponentsInChildren<Button>().Count);
        foreach (char c in "011222333344444") p.Press(c - '0');
        Assert.Equal([15], p.opened);
    }

    [Fact]
    public void ACodeOfZeroNeverOpens()
    {
        using var p = new Panel(0);
        Assert.Empty(p.panel.array);
        p.Press(0);
        p.Press(0);
        Assert.Empty(p.opened);
    }
}
