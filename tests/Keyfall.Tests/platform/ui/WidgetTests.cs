/*
 * Drives the widgets with simulated pointer, keys and typing on a HeadlessHost and checks what
 * they report and how they look. Most tests place widgets on a canvas at fixed coordinates, with y
 * growing upwards from the bottom left, so each tap can be worked out by hand. ButtonAt supplies
 * buttons that add their name to a list of clicks, which shows both who was clicked and in which
 * order.
 */
using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.Headless;
using Keyfall.Platform.UI;

namespace Keyfall.Tests.platform.ui;

/// <summary>The headless screen is 1080 × 1920, so canvas units and screen pixels are the same here.</summary>
public class WidgetTests
{
    static Button ButtonAt(Transform parent, string name, Vector2 center, Vector2 size, List<string> clicks)
    {
        var button = Button.Create(parent, name, name, Palette.Button);
        // Place takes the lower left corner, so a center of (300, 300) with size 200 becomes the
        // corner (200, 200).
        button.rectTransform.Place(RectTransform.BottomLeft, center - size / 2, size);
        button.onClick += () => clicks.Add(name);
        return button;
    }

    /// <summary>
    /// Stands in the world and not on a canvas, and counts the pointer calls that get past the
    /// widgets.
    /// </summary>
    sealed class ColliderProbe : Component
    {
        public int over;
        protected internal override void OnPointerOver() => over++;
    }

    [Fact]
    public void AClickReachesOnlyTheTopmostWidget()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var low = Canvas.Create("Low", 0);
        var high = Canvas.Create("High", 5);
        ButtonAt(low.transform, "under", new Vector2(300, 300), new Vector2(200, 200), clicks);
        ButtonAt(high.transform, "over", new Vector2(300, 300), new Vector2(200, 200), clicks);
        ButtonAt(low.transform, "first sibling", new Vector2(700, 300), new Vector2(200, 200), clicks);
        ButtonAt(low.transform, "later sibling", new Vector2(700, 300), new Vector2(200, 200), clicks);
        ButtonAt(low.transform, "covered", new Vector2(300, 800), new Vector2(200, 200), clicks);
        // Covers x 150..450 and y 650..950, and being created after the button it lies on top. It
        // has no click handler, yet it takes the press, so "covered" never shows up in the list.
        Image.Create(low.transform, "Cover", Color.white).rectTransform.Place(RectTransform.BottomLeft, new Vector2(150, 650), new Vector2(300, 300));
        ButtonAt(low.transform, "labelled", new Vector2(700, 800), new Vector2(200, 200), clicks);
        // Lies exactly over the "labelled" button, but a text does not catch the pointer, so the
        // click still arrives.
        Text.Create(low.transform, "Caption", "over the button", 40, Color.white).rectTransform.Place(RectTransform.BottomLeft, new Vector2(600, 700), new Vector2(200, 200));

        host.Tap(new Vector2(300, 300));
        host.Tap(new Vector2(700, 300));
        host.Tap(new Vector2(300, 800));
        host.Tap(new Vector2(700, 800));
        // Four taps give three clicks: the higher canvas wins, then the later sibling, and the
        // image swallows the third tap.
        Assert.Equal(["over", "later sibling", "labelled"], clicks);

        // A group that lets the pointer through hands the press to what lies under it.
        high.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        host.Tap(new Vector2(300, 300));
        Assert.Equal("under", clicks[^1]);
    }

    [Fact]
    public void AWidgetHidesTheWorldUnderItFromThePointer()
    {
        using var host = new HeadlessHost();
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0, 0, -10);
        // Half the view height is 9.6 units, so 1920 pixels show 19.2 units, or 100 pixels per
        // unit. The 4 × 4 tile then covers x 340..740 and y 760..1160.
        cameraObject.AddComponent<Camera>().orthographicSize = 9.6f;
        var tile = new GameObject("Tile");
        tile.AddComponent<BoxCollider2D>().size = new Vector2(4, 4);
        var probe = tile.AddComponent<ColliderProbe>();
        var canvas = Canvas.Create("Canvas", 0);
        ButtonAt(canvas.transform, "pause", new Vector2(540, 960), new Vector2(100, 100), new List<string>());

        host.Tap(new Vector2(540, 960));
        Assert.Equal(0, probe.over);
        // One unit right of and above the center: outside the button, which ends at (590, 1010),
        // but still on the tile.
        host.Tap(new Vector2(640, 1060));
        Assert.Equal(1, probe.over);
    }

    [Fact]
    public void AButtonLooksPressedWhileHeldAndAReleaseOffItIsNoClick()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = Canvas.Create("Canvas", 0);
        var button = ButtonAt(canvas.transform, "ok", new Vector2(540, 960), new Vector2(300, 120), clicks);
        var image = (Image)button.targetGraphic!;

        host.PointerDown(new Vector2(540, 960));
        Assert.Equal(Selectable.PressedTint, image.tint);
        host.PointerMove(new Vector2(540, 1300));
        // The pointer is still held but off the button, which spans y 900..1020, so the pressed
        // look goes before the release.
        Assert.Equal(Color.white, image.tint);
        host.PointerUp();
        Assert.Empty(clicks);

        button.interactable = false;
        host.Tap(new Vector2(540, 960));
        Assert.Empty(clicks);
        Assert.Equal(Selectable.DisabledTint, image.tint);
    }

    [Fact]
    public void AnExclusiveToggleGroupKeepsOneOn()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("Canvas", 0);
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        var changes = new List<(int, bool)>();
        for (int i = 0; i < 3; i++)
        {
            // A copy for the handler below: the handlers would otherwise share the loop variable
            // and all report 3.
            int n = i;
            var toggle = Toggle.Create<Toggle>(canvas.transform, "Toggle " + i, "Option " + i);
            toggle.rectTransform.Place(RectTransform.BottomLeft, new Vector2(100, 300 + 200 * i), new Vector2(600, 100));
            // The starting state is set before the group and the handler are attached, so it
            // leaves no entry in the changes.
            toggle.SetIsOnWithoutNotify(i == 0);
            toggle.group = group;
            toggle.onValueChanged += on => changes.Add((n, on));
            toggles.Add(toggle);
        }

        // Toggle i spans y from 300 + 200 × i to 400 + 200 × i, so 550 falls on toggle 1.
        host.Tap(new Vector2(300, 550));
        Assert.Equal([false, true, false], toggles.Select(t => t.isOn));
        // The toggle that goes off reports before the one that goes on.
        Assert.Equal([(0, false), (1, true)], changes);
        Assert.True(toggles[1].graphic!.gameObject.activeSelf);
        Assert.False(toggles[0].graphic!.gameObject.activeSelf);

        // Tapping the toggle that is on changes nothing and reports nothing, until allowSwitchOff
        // lets the group have none on.
        host.Tap(new Vector2(300, 550));
        Assert.Equal([false, true, false], toggles.Select(t => t.isOn));
        Assert.Equal(2, changes.Count);

        group.allowSwitchOff = true;
        host.Tap(new Vector2(300, 550));
        Assert.All(toggles, t => Assert.False(t.isOn));
    }

    [Fact]
    public void ASliderFollowsPressAndDragWithinItsRange()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("Canvas", 0);
        var slider = Slider.Create(canvas.transform, "Slider");
        slider.rectTransform.Place(RectTransform.BottomLeft, new Vector2(100, 900), new Vector2(800, 80));
        slider.minValue = 10;
        slider.maxValue = 20;
        var seen = new List<float>();
        slider.onValueChanged += seen.Add;

        host.PointerDown(new Vector2(300, 940));
        // The slider runs from x 100 to 900, so 300 is a quarter of the way: 10 + 0.25 × 10 =
        // 12.5.
        Assert.Equal(12.5f, slider.value, 3);
        // The pointer is far above the slider now, but the drag goes on and only x counts: 600 /
        // 800 gives 17.5.
        host.PointerMove(new Vector2(700, 1200));
        Assert.Equal(17.5f, slider.value, 3);
        // Past the right end, so the value stops at the maximum.
        host.PointerMove(new Vector2(1050, 940));
        Assert.Equal(20f, slider.value);
        host.PointerUp();
        Assert.Equal(20f, seen[^1]);
        Assert.Equal(1f, slider.fillRect!.anchorMax.X);

        slider.wholeNumbers = true;
        slider.value = 13.4f;
        Assert.Equal(13f, slider.value);
        // The value 13.4 was rounded to 13, and the handle follows the rounded value: (13 - 10) /
        // 10.
        Assert.Equal(0.3f, slider.handleRect!.anchorMin.X, 3);
    }

    [Fact]
    public void ATextFieldTakesTypingAndBackspaceAndReportsTheEndOfEditing()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("Canvas", 0);
        var field = InputField.Create(canvas.transform, "Name", "Your name");
        field.rectTransform.Place(RectTransform.BottomLeft, new Vector2(100, 900), new Vector2(800, 100));
        field.characterLimit = 8;
        var ended = new List<string>();
        field.onEndEdit += ended.Add;

        // Typed while no field has the focus: the text is dropped and does not turn up after the
        // field is tapped.
        host.Input.Type("ignored");
        host.Step();
        Assert.Equal("", field.text);

        host.Tap(new Vector2(500, 950));
        Assert.True(field.isFocused);
        host.Input.Type("Việt\tNam");
        host.Step();
        // The tab is left out, the letters around it are kept.
        Assert.Equal("ViệtNam", field.text);
        host.PressKey(KeyCode.Backspace);
        Assert.Equal("ViệtNa", field.text);
        host.Input.Type("mmmmm");
        host.Step();
        // Six characters were there and the limit is 8, so only two of the five typed letters are
        // taken.
        Assert.Equal("ViệtNamm", field.text);
        host.Step(20);
        Assert.Contains("ViệtNamm", host.Renderer.TextsDrawn);

        host.PressKey(KeyCode.Enter);
        Assert.False(field.isFocused);
        Assert.Equal(["ViệtNamm"], ended);

        host.Tap(new Vector2(500, 950));
        // A tap elsewhere ends the editing just as Enter does, and it reports again although the
        // text has not changed.
        host.Tap(new Vector2(500, 300));
        Assert.False(field.isFocused);
        Assert.Equal(2, ended.Count);
    }

    [Fact]
    public void AFadedGroupDrawsNothingAndAnInertGroupTakesNoClicks()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var canvas = Canvas.Create("Canvas", 0);
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        ButtonAt(canvas.transform, "ok", new Vector2(540, 960), new Vector2(300, 120), clicks);
        host.Step();
        Assert.Contains("ok", host.Renderer.TextsDrawn);

        Tweens.Fade(group, 0, 0.2f);
        host.StepSeconds(0.3f);
        Assert.DoesNotContain("ok", host.Renderer.TextsDrawn);

        // Visible again, so that only interactable can be the reason why the click is not taken.
        group.alpha = 1;
        group.interactable = false;
        host.Tap(new Vector2(540, 960));
        Assert.Empty(clicks);
    }

    [Fact]
    public void TextShrinksToFitWrapsAtSpacesAndIsCutShortBelowTheSmallestSize()
    {
        using var host = new HeadlessHost();
        var canvas = Canvas.Create("Canvas", 0);
        // The headless renderer measures half the size per character; the window is at canvas scale.
        Text Add(string name, string text, float size, Vector2 box, bool shrink = true)
        {
            var label = Text.Create(canvas.transform, name, text, size, Color.white);
            label.rectTransform.Place(RectTransform.Center, new Vector2(0, canvas.transform.children.Count * 200), box);
            label.shrinkToFit = shrink;
            return label;
        }
        // Sixteen characters at half the size each are 8 × size wide, so a width of 300 allows at
        // most 37.5.
        var shrunk = Add("Shrunk", "abcdefghijklmnop", 40, new Vector2(300, 60));
        // Twenty-six characters would need a size of about 23, which is below the smallest, so the
        // text is cut instead of shrunk further.
        var cut = Add("Cut", "abcdefghijklmnopqrstuvwxyz", 40, new Vector2(300, 60));
        // The smallest size also holds without shrinking: the 10 asked for is raised to it.
        var tiny = Add("Tiny", "ab", 10, new Vector2(300, 60), shrink: false);
        // At size 40 a character is 20 wide, so a line holds ten: "one two three" is too long,
        // "three four" just fits.
        var wrapped = Add("Wrapped", "one two three four", 40, new Vector2(200, 400), shrink: false);
        wrapped.wrap = true;
        // The second line is already full with "three four", so its last letter gives way to the
        // ellipsis.
        var dropped = Add("Dropped", "one two three four five six", 40, new Vector2(200, 100), shrink: false);
        dropped.wrap = true;
        host.Step();

        Assert.InRange(shrunk.drawnFontSize, 33f, 38f);
        Assert.Equal(["abcdefghijklmnop"], shrunk.drawnLines);
        Assert.False(shrunk.cut);
        Assert.Equal(Text.SMALLEST_SIZE, cut.drawnFontSize);
        Assert.Equal(["abcdefghijklmnopqrst…"], cut.drawnLines);
        Assert.True(cut.cut);
        Assert.Equal(Text.SMALLEST_SIZE, tiny.drawnFontSize);
        Assert.Equal(["one two", "three four"], wrapped.drawnLines);
        // Two lines fit the height: the second ends with an ellipsis for what is left out.
        Assert.Equal(["one two", "three fou…"], dropped.drawnLines);
        // Cut texts count as fitting too, since what is drawn stays inside the box.
        Assert.All(new[] { shrunk, cut, tiny, wrapped, dropped }, t => Assert.False(t.overflows));
    }
}
