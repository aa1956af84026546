using Keyfall.Platform;
using Keyfall.Platform.UI;
using static Keyfall.Tests.ui.GameFixture;

namespace Keyfall.Tests.ui;

/// <summary>The menus without the mouse: a focus moved by the arrows, Tab or a gamepad's D-pad, pressed by Enter or the south button.</summary>
public class KeyboardNavigationTests
{
    static Selectable Focused => KeyboardNavigation.Focused!;

    static string FocusedName => Focused.name;

    /// <summary>The song row the focus is in, or none.</summary>
    static SongItemView? FocusedRow()
    {
        for (var t = Focused.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<SongItemView>() is { } row) return row;
        return null;
    }

    static List<string> Presses(GameFixture game, KeyCode key, int count)
    {
        var names = new List<string>();
        for (int i = 0; i < count; i++)
        {
            game.host.PressKey(key);
            names.Add(FocusedName);
        }
        return names;
    }

    /// <summary>The ring drawn last frame, in canvas units: around the focused control, a little outside it.</summary>
    static void AssertRingAround(GameFixture game, Selectable control)
    {
        var ring = Assert.Single(game.host.Renderer.OutlinesDrawn);
        var around = Canvas.CanvasToWindow(control.rectTransform.canvasRect);
        float grow = (KeyboardNavigation.RING_GAP + KeyboardNavigation.RING_WIDTH) * Canvas.scaleFactor;
        Assert.Equal(around.x - grow, ring.x, 0.01f);
        Assert.Equal(around.y - grow, ring.y, 0.01f);
        Assert.Equal(around.width + 2 * grow, ring.width, 0.01f);
    }

    [Fact]
    public void TheHomePageStartsOnPlayTabReadsItInOrderAndEnterPlays()
    {
        using var game = new GameFixture().Boot();
        Home.OnHomeClicked();
        game.host.Step();
        Assert.Same(Home.playButton, Focused);
        Assert.False(KeyboardNavigation.RingShown);
        Assert.Empty(game.host.Renderer.OutlinesDrawn);

        // The first key only shows the focus where it is.
        game.host.PressKey(KeyCode.Tab);
        Assert.Same(Home.playButton, Focused);
        AssertRingAround(game, Home.playButton);
        Assert.Equal(["Settings", "My songs", "No ads", "Free diamonds", "Home tab", "Songs tab", "Shop tab", "Level", "Coins", "Diamonds", "Play"],
            Presses(game, KeyCode.Tab, 11));
        game.host.Input.KeysHeld.Add(KeyCode.LeftShift);
        Assert.Equal(["Diamonds", "Coins"], Presses(game, KeyCode.Tab, 2));
        game.host.Input.KeysHeld.Clear();

        Assert.Equal("Play", Presses(game, KeyCode.Down, 1)[0]);
        Assert.Equal(["Settings", "No ads", "Home tab", "Home tab"], Presses(game, KeyCode.Down, 4));
        Assert.Equal(["Songs tab", "Shop tab", "Shop tab"], Presses(game, KeyCode.Right, 3));
        Assert.Equal(["Free diamonds", "My songs", "Play", "Coins"], Presses(game, KeyCode.Up, 4));
        Assert.Equal("Play", Presses(game, KeyCode.Down, 1)[0]);
        AssertRingAround(game, Home.playButton);

        // A click hides the ring; the focus follows it.
        game.Click(ButtonOf(Home, "Shop tab"));
        Assert.False(KeyboardNavigation.RingShown);
        Assert.Equal("Shop tab", FocusedName);
        game.Click(ButtonOf(Home, "Home tab"));

        Assert.Equal(["Home tab", "No ads", "Settings", "Play"], Presses(game, KeyCode.Up, 4));
        game.host.PressKey(KeyCode.Enter);
        Assert.True(game.host.StepUntil(() => Screens.TopScreen is GameplayScene && !Screens.IsLoading, 300));
        // The play screen's keys are the lanes': while the start tile waits, only Tab shows the focus, on the speed.
        game.host.Step();
        Assert.Equal("Speed 100", FocusedName);
        Assert.False(KeyboardNavigation.RingShown);
    }

    [Fact]
    public void TheSongRowsScrollIntoViewAsTheFocusGoesDownAndTabLeavesTheListAfterItsLastRow()
    {
        using var game = new GameFixture().Boot();
        var list = Home.levelSong;
        Assert.Same(RowOf(list, list.list[0].id).MainButton, Focused);

        int RowIndex() => FocusedRow()!.Index;
        game.host.PressKey(KeyCode.Down);
        for (int row = 1; row <= 20; row++)
        {
            game.host.PressKey(KeyCode.Down);
            Assert.Equal(row, RowIndex());
            Assert.True(list.scrollRect.viewport.canvasRect.Contains(Focused.rectTransform.canvasRect.center), $"row {row} is out of view");
        }
        Assert.True(list.scrollRect.verticalNormalizedPosition < 1);
        // Down keeps to the column it is in: past a song that needs a level, that of the listen buttons.
        Assert.Equal("Listen", FocusedName);
        Assert.Equal("Play", Presses(game, KeyCode.Right, 1)[0]);
        var song = FocusedRow()!.Model!;
        game.host.PressKey(KeyCode.Enter);
        Assert.Equal(song.id, Player.SongData!.id);
        Assert.True(game.host.StepUntil(() => Screens.TopScreen is GameplayScene, 300));
        Screens.GoHome();
        game.host.Step(2);

        // Tab reads every row in turn, and after the last one goes on to the page bar.
        list.scrollRect.verticalNormalizedPosition = 1;
        game.host.Step();
        var rows = new List<int>();
        for (int i = 0; i < 200 && FocusedRow() != null; i++)
        {
            if (rows.Count == 0 || rows[^1] != RowIndex()) rows.Add(RowIndex());
            game.host.PressKey(KeyCode.Tab);
        }
        Assert.Equal(Enumerable.Range(0, list.list.Count), rows);
        Assert.Equal("Home tab", FocusedName);
    }

    [Fact]
    public void TheSettingsOpenOnTheSoundSwitchTabThroughEveryControlAndALaneKeyIsChosenWithTheKeyboard()
    {
        using var game = new GameFixture().Boot();
        Home.OnHomeClicked();
        game.host.PressKey(KeyCode.Down);
        game.host.PressKey(KeyCode.Down);
        Assert.Equal("Settings", FocusedName);
        game.host.PressKey(KeyCode.Enter);
        game.host.StepSeconds(0.3f);
        var panel = Top<SettingsPopup>().settingsPanel;
        Assert.Same(panel.soundToggle, Focused);
        AssertRingAround(game, panel.soundToggle);
        Assert.Equal(["Master volume", "Music volume", "Effects volume", "Languages", "Rate", "Help", "Policy",
            "Lane 1", "Lane 2", "Lane 3", "Lane 4", "Wrong keys lose", "Offset down", "Offset up", "Calibrate",
            "Folder path", "Add folder", "Close Cross", "Master volume"], Presses(game, KeyCode.Tab, 19));
        // Tab comes back into the scrolled panel at its first control in sight; Up reaches the switch above it.
        Assert.Equal("Sound", Presses(game, KeyCode.Up, 1)[0]);
        game.host.PressKey(KeyCode.Enter);
        Assert.False(UserSettings.Instance.SoundOn);

        // Left and Right move a focused slider by its step and keep the focus on it; Up and Down go on.
        Assert.Equal("Master volume", Presses(game, KeyCode.Down, 1)[0]);
        float master = panel.masterSlider.value;
        Assert.Equal(["Master volume", "Master volume"], [.. Presses(game, KeyCode.Left, 1), .. Presses(game, KeyCode.Left, 1)]);
        Assert.Equal(master - 2 * panel.masterSlider.stepSize, panel.masterSlider.value, 3);
        Assert.Equal(panel.masterSlider.value, UserSettings.Instance.MasterVolume, 3);
        game.host.PressKey(KeyCode.Right);
        Assert.Equal(master - panel.masterSlider.stepSize, panel.masterSlider.value, 3);

        // Enter on a lane waits for its key; an arrow is then the key, not a move, and a key another lane had swaps.
        Assert.Equal(["Music volume", "Effects volume", "Rate", "Policy", "Lane 3", "Lane 2"],
            [.. Presses(game, KeyCode.Down, 5), .. Presses(game, KeyCode.Left, 1)]);
        game.host.PressKey(KeyCode.Enter);
        Assert.Equal(1, panel.waitingLane);
        game.host.PressKey(KeyCode.Up);
        Assert.Equal([KeyCode.D, KeyCode.Up, KeyCode.J, KeyCode.K], LaneKeys.Current());
        Assert.Equal("Lane 2", FocusedName);
        Assert.Equal("Lane 3", Presses(game, KeyCode.Right, 1)[0]);
        game.host.PressKey(KeyCode.Enter);
        game.host.PressKey(KeyCode.D);
        Assert.Equal([KeyCode.J, KeyCode.Up, KeyCode.D, KeyCode.K], LaneKeys.Current());
        Assert.Equal(["J", "Up", "D", "K"], panel.laneButtons.Select(b => b.label!.text));

        // Back on the home page, the focus is where it was.
        game.host.PressKey(KeyCode.Escape);
        game.host.StepSeconds(0.3f);
        Assert.Null(Screens.TopPopup);
        Assert.Equal("Settings", FocusedName);
    }

    [Fact]
    public void APopupOpensOnItsMainButtonAndTheGamepadMovesPressesAndGoesBack()
    {
        using var game = new GameFixture().Boot();
        var ran = new List<string>();
        void Open()
        {
            Screens.OpenPopup(ConfirmPopup.NAME, new PopupData("Title", "Content", () => ran.Add("yes"), () => ran.Add("no")));
            game.host.StepSeconds(0.3f);
            Assert.Equal("Yes", FocusedName);
        }

        Open();
        game.host.PressKey(KeyCode.Left);
        game.host.PressKey(KeyCode.Left);
        Assert.Equal("No", FocusedName);
        game.host.PressKey(KeyCode.Enter);
        Open();
        game.host.PressButton(GamepadButton.DpadLeft);
        game.host.PressButton(GamepadButton.DpadLeft);
        game.host.PressButton(GamepadButton.DpadRight);
        Assert.Equal("Yes", FocusedName);
        game.host.PressButton(GamepadButton.South);
        Open();
        game.host.PressButton(GamepadButton.East);
        game.host.StepSeconds(0.3f);
        Assert.Null(Screens.TopPopup);
        Assert.Equal(["no", "yes"], ran);
    }
}
