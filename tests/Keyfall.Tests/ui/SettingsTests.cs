/*
 * Drives the settings popup, and the confirmation and rating popups, through simulated clicks,
 * keys, wheel and file drops, then checks the stored preferences, the texts drawn, the toasts and
 * the links opened. Most panel tests start with OpenSettings, which opens the popup and lets time
 * pass before anything is clicked. The tests of stored data write preferences first and then read
 * them back, either directly or by booting the game. Settings, language and open popups are shared
 * state reached through static members, so each test works inside its own GameFixture.
 */
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;
using static Keyfall.Tests.ui.GameFixture;

namespace Keyfall.Tests.ui;

/// <summary>The settings popup, the confirmation popup and the rating popup.</summary>
public class SettingsTests
{
    /// <summary>
    /// The 0.3 seconds of frames let the popup settle before a test clicks in it. The same wait
    /// follows a close before a test checks which popup is on top.
    /// </summary>
    static SettingsPanel OpenSettings(GameFixture game)
    {
        Screens.OpenPopup(SettingsPopup.NAME);
        game.host.StepSeconds(0.3f);
        return Top<SettingsPopup>().settingsPanel;
    }

    /// <summary>The two switches: the sound, and whether a wrong lane key loses the play.</summary>
    [Theory]
    [InlineData(UserSettings.SOUND_ON_KEY, true)]
    [InlineData(UserSettings.SOUND_ON_KEY, false)]
    [InlineData(WrongKeys.WRONG_KEYS_LOSE_KEY, true)]
    [InlineData(WrongKeys.WRONG_KEYS_LOSE_KEY, false)]
    public void ASwitchShowsTheStoredSettingAndChangesIt(string setting, bool stored)
    {
        using var game = new GameFixture().Boot();
        // The setting's key decides which switch is tested; the reader, the writer and the toggle
        // below must all be picked by this same flag.
        bool sound = setting == UserSettings.SOUND_ON_KEY;
        Func<bool> read = sound ? () => UserSettings.Instance.SoundOn : () => WrongKeys.Lose;
        // Stored before the panel opens, because the first assertions check that the toggle picks
        // up an existing value.
        if (sound) UserSettings.Instance.SoundOn = stored;
        else WrongKeys.Lose = stored;
        var panel = OpenSettings(game);
        var toggle = (ToggleExtension)(sound ? panel.soundToggle : panel.wrongKeysToggle);
        Assert.Equal(stored, toggle.isOn);
        Assert.Equal(!stored, toggle.offGraphic!.activeSelf);
        Assert.Equal(stored, toggle.graphic!.gameObject.activeSelf);
        game.Click(toggle);
        Assert.Equal(!stored, read());
        // Preferences hold the switch as 1 or 0. Starting from true, the click must leave 0 and
        // show the off graphic; starting from false it must leave 1 and hide it.
        Assert.Equal(stored ? 0 : 1, PlayerPrefs.GetInt(setting));
        Assert.Equal(stored, toggle.offGraphic.activeSelf);
    }

    /// <summary>
    /// Nothing is stored beforehand, so the switch shows the default, which is on. The language is
    /// then changed with the popup open, and one frame is enough for the label to be drawn in
    /// German.
    /// </summary>
    [Fact]
    public void WrongKeysLoseUnlessThePlayerTurnedItOff()
    {
        using var game = new GameFixture().Boot();
        var panel = OpenSettings(game);
        Assert.True(panel.wrongKeysToggle.isOn);
        Assert.True(game.Drawn("Wrong keys lose"));
        Localization.Instance.ChangeLanguage(SystemLanguage.German);
        game.host.Step();
        Assert.True(game.Drawn("Falsche Taste verliert"));
    }

    /// <summary>A system with no way to open links (no xdg-open): the player is told, with the address to type in.</summary>
    [Theory]
    [InlineData(SystemLanguage.English, "This computer cannot open the link")]
    [InlineData(SystemLanguage.German, "Dieser Computer kann den Link nicht öffnen")]
    public void ALinkTheSystemCannotOpenShowsItsAddressInAToast(SystemLanguage language, string message)
    {
        using var game = new GameFixture().Boot();
        Localization.Instance.ChangeLanguage(language);
        var panel = OpenSettings(game);
        // The first click succeeds and must raise no toast, so the toast checked further down can
        // only come from the failure set up next.
        game.Click(ButtonOf(panel, "Policy"));
        Assert.Null(Screens.ToastMessage);

        game.host.Window.UrlFailure = "xdg-open cannot be started (No such file or directory)";
        game.Click(ButtonOf(panel, "Policy"));

        Assert.Equal(message + "\n" + SettingsPanel.DEFAULT_POLICY_URL, Screens.ToastMessage);
        // The player sees the address to type, while the system's own reason goes only to the log.
        Assert.True(game.host.Logged($"Cannot open {SettingsPanel.DEFAULT_POLICY_URL}: xdg-open cannot be started (No such file or directory)"));
    }

    [Fact]
    public void TheSettingsShowTheVersionAndOpenTheOtherPopupsAndThePolicy()
    {
        using var game = new GameFixture().Boot();
        var panel = OpenSettings(game);
        Assert.Equal("Version " + Application.version, panel.aboutText.text);
        Assert.True(game.Drawn("Version " + Application.version));

        game.Click(ButtonOf(panel, "Policy"));
        Assert.Equal([SettingsPanel.DEFAULT_POLICY_URL], game.host.Window.OpenedUrls);
        // Help is the game's own page: every part of play, the player's keys named.
        LaneKeys.Set(0, KeyCode.A);
        // Lane 0 was just rebound to A, so the help has to name "A F J K"; a text with fixed
        // default keys would fail here.
        game.Click(ButtonOf(panel, "Help"));
        Assert.Equal(HowToPlayPopup.NAME, Screens.TopPopup!.screenName);
        string[] headings = ["How to play", "Tiles", "Long tiles", "Coins", "Keys", "Endless mode", "Pause menu"];
        Assert.All(headings, h => Assert.True(game.Drawn(h), h));
        Assert.Contains(game.host.Renderer.TextsDrawn, t => t.Contains("A F J K", StringComparison.Ordinal));
        game.host.PressKey(KeyCode.Escape);
        game.host.StepSeconds(0.3f);
        Assert.Equal(SettingsPopup.NAME, Screens.TopPopup!.screenName);
        // Still the one link from the policy click: the help is a popup and opens no page.
        Assert.Single(game.host.Window.OpenedUrls);
        // A stored address replaces the default at the next click, without the panel being opened
        // again.
        PlayerPrefs.SetString(SettingsPanel.POLICY_URL_KEY, "https://example.org/p");
        game.Click(ButtonOf(panel, "Policy"));
        Assert.Equal("https://example.org/p", game.host.Window.OpenedUrls[^1]);

        game.Click(ButtonOf(panel, "Languages"));
        Assert.Equal("Languages", Screens.TopPopup!.screenName);
        game.host.PressKey(KeyCode.Escape);
        game.host.StepSeconds(0.3f);
        game.Click(ButtonOf(panel, "Rate"));
        Assert.Equal(RatePopup.NAME, Screens.TopPopup!.screenName);
    }

    /// <summary>
    /// Covers both orders: German is chosen before the panel is built, French while it is already
    /// showing.
    /// </summary>
    [Fact]
    public void TheSettingsAreInTheChosenLanguage()
    {
        using var game = new GameFixture().Boot();
        Localization.Instance.ChangeLanguage(SystemLanguage.German);
        var panel = OpenSettings(game);
        game.host.Step();
        Assert.True(game.Drawn("Einstellungen"));
        Assert.True(game.Drawn("Ton"));
        Assert.Equal("Version " + Application.version, panel.aboutText.text);
        Localization.Instance.ChangeLanguage(SystemLanguage.French);
        game.host.Step();
        Assert.True(game.Drawn("Réglages"));
    }

    /// <summary>
    /// Clicking a lane button makes that lane wait, with waitingLane holding its index and -1
    /// meaning none. The next key is then bound, stored by name and shown on the button. A key
    /// already used by another lane is swapped rather than doubled, so the four lanes keep four
    /// different keys.
    /// </summary>
    [Fact]
    public void ALaneKeyIsReboundToTheNextKeyPressedAndTakesItFromTheLaneThatHadIt()
    {
        using var game = new GameFixture().Boot();
        var panel = OpenSettings(game);
        Assert.Equal(["D", "F", "J", "K"], panel.laneButtons.Select(b => b.label!.text));
        game.Click(panel.laneButtons[0]);
        Assert.Equal("Press a key", panel.laneButtons[0].label!.text);
        // The keys the menus and the window keep are refused, and the lane goes on waiting.
        foreach (var kept in new[] { KeyCode.Enter, KeyCode.Tab, KeyCode.F11 })
        {
            game.host.PressKey(kept);
            Assert.Equal(0, panel.waitingLane);
            Assert.Equal("Escape, Enter, Tab and F11 cannot play a column.", Screens.ToastMessage);
        }
        game.host.PressKey(KeyCode.Left);
        Assert.Equal(["Left", "F", "J", "K"], PlayerPrefs.GetStringList(LaneKeys.LANE_KEYS_KEY));
        Assert.Equal(["Left", "F", "J", "K"], panel.laneButtons.Select(b => b.label!.text));

        // Lane 3 holds K and asks for F, which belongs to lane 1. The two trade places, turning
        // Left, F, J, K into Left, K, J, F.
        game.Click(panel.laneButtons[3]);
        game.host.PressKey(KeyCode.F);
        Assert.Equal([KeyCode.Left, KeyCode.K, KeyCode.J, KeyCode.F], LaneKeys.Current());
        game.Click(panel.laneButtons[2]);
        // Semicolon is free, so no other lane changes. The button shows the sign ";" although the
        // key's name is Semicolon.
        game.host.PressKey(KeyCode.Semicolon);
        Assert.Equal(["Left", "K", ";", "F"], panel.laneButtons.Select(b => b.label!.text));

        // Escape first stops waiting for a key, then closes the popup.
        game.Click(panel.laneButtons[3]);
        game.host.PressKey(KeyCode.Escape);
        Assert.Equal(-1, panel.waitingLane);
        Assert.Equal(SettingsPopup.NAME, Screens.TopPopup!.screenName);
        game.host.PressKey(KeyCode.Escape);
        game.host.StepSeconds(0.3f);
        Assert.Null(Screens.TopPopup);
        // The Escape that ended the waiting was not taken as a key, so lane 3 still has F.
        Assert.Equal([KeyCode.Left, KeyCode.K, KeyCode.Semicolon, KeyCode.F], LaneKeys.Current());
        Localization.Instance.ChangeLanguage(SystemLanguage.German);
        // Key labels follow the language, unlike the names written to the preferences.
        Assert.Equal("Links", LaneKeys.Label(KeyCode.Left));
    }

    /// <summary>Bindings stored by earlier versions (upper-case letters) and by this one (key names) read back.</summary>
    [Theory]
    [InlineData("A,S,K,L", new[] { KeyCode.A, KeyCode.S, KeyCode.K, KeyCode.L })]
    [InlineData("Left,Space,Digit1,Semicolon", new[] { KeyCode.Left, KeyCode.Space, KeyCode.Digit1, KeyCode.Semicolon })]
    [InlineData("Keypad4,Keypad5,KeypadAdd,RightShift", new[] { KeyCode.Keypad4, KeyCode.Keypad5, KeyCode.KeypadAdd, KeyCode.RightShift })]
    public void StoredLaneKeysReadBack(string stored, KeyCode[] keys)
    {
        // No boot is needed here: LaneKeys reads the preferences when Current is called.
        using var game = new GameFixture();
        PlayerPrefs.SetStringList(LaneKeys.LANE_KEYS_KEY, stored.Split(','));
        Assert.Equal(keys, LaneKeys.Current());
    }

    /// <summary>
    /// One bad entry rejects the whole list, so a valid A, B and C are not kept beside a default.
    /// The rows cover a repeated key, too few keys, unknown names, a lower-case letter, a bare
    /// digit (the accepted name is Digit1), a reserved key and None.
    /// </summary>
    [Theory]
    [InlineData("A,A,B,C")]
    [InlineData("A,B")]
    [InlineData("A,B,C,%")]
    [InlineData("A,B,C,dd")]
    [InlineData("A,B,C,1")]
    [InlineData("A,B,C,d")]
    [InlineData("A,B,C,Enter")]
    [InlineData("A,B,C,None")]
    public void UnusableStoredLaneKeysGiveTheDefaults(string stored)
    {
        using var game = new GameFixture();
        PlayerPrefs.SetStringList(LaneKeys.LANE_KEYS_KEY, stored.Split(','));
        Assert.Equal(LaneKeys.Defaults, LaneKeys.Current());
    }

    /// <summary>
    /// The rows are plain text, a file cut off midway, nesting far too deep, an array or null where
    /// an object is expected, and a repeated name. The last two are readable JSON in form, yet they
    /// count as damaged as well.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"SoundOn\":0,\"language\":")]
    [InlineData("{\"SoundOn\":0,\"deep\":" + "[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[" + "]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]" + "}")]
    [InlineData("[\"SoundOn\",0]")]
    [InlineData("null")]
    [InlineData("{\"SoundOn\":0,\"SoundOn\":0}")]
    public void DamagedSettingsAreKeptAsideAndTheGameStartsOnTheDefaults(string damaged)
    {
        using var game = new GameFixture();
        string file = Path.Combine(game.DataPath, PlayerPrefs.FILE_NAME);
        // Written before Boot so that the start itself meets the damaged file.
        File.WriteAllText(file, damaged);
        game.Boot();
        Assert.IsType<HomeScene>(Screens.TopScreen);
        // Several rows contain "SoundOn":0, so sound being on shows that nothing was salvaged from
        // a damaged file.
        Assert.True(UserSettings.Instance.SoundOn);
        string kept = Assert.Single(Directory.GetFiles(game.DataPath, PlayerPrefs.FILE_NAME + FileStore.CORRUPT_SUFFIX + "*"));
        Assert.Matches(@"prefs\.json\.corrupt-\d{8}-\d{6}$", kept);
        // The copy must match byte for text what was found, so the player's data can still be
        // recovered by hand.
        Assert.Equal(damaged, File.ReadAllText(kept));
        // Exactly one log line may mention the file, and as a warning, since the game carries on.
        var line = Assert.Single(game.host.LogLines, l => l.message.Contains(PlayerPrefs.FILE_NAME));
        Assert.Equal(LogLevel.Warning, line.level);

        // The next change is written to a fresh file that reads back.
        UserSettings.Instance.SoundOn = false;
        game.Restart();
        Assert.False(UserSettings.Instance.SoundOn);
        // Still one copy with the same name: the restart found the new file readable and set
        // nothing aside.
        Assert.Equal(kept, Assert.Single(Directory.GetFiles(game.DataPath, PlayerPrefs.FILE_NAME + FileStore.CORRUPT_SUFFIX + "*")));
    }

    [Fact]
    public void FoldersTypedOrDroppedJoinTheScanForMidiFiles()
    {
        using var game = new GameFixture().Boot();
        string folder = Path.Combine(game.DataPath, "tunes");
        string other = Path.Combine(game.DataPath, "more tunes");
        Directory.CreateDirectory(folder);
        Directory.CreateDirectory(other);
        var panel = OpenSettings(game);
        Assert.True(game.Drawn("Your music folder is always searched."));
        // The folders are at the foot of the panel: the wheel brings them into view.
        var scroll = panel.gameObject.GetComponentsInChildren<ScrollRect>().Single();
        // The wheel acts on what lies under the pointer, so the pointer goes to the middle of the
        // scroll area first. Multiplying by the scale factor turns canvas units into window
        // pixels.
        game.host.PointerMove(scroll.rectTransform.canvasRect.center * Canvas.scaleFactor);
        game.host.Input.Scroll(-10);
        game.host.Step();
        // Position 0 is the bottom of the scroll area; the folder field has to be in view before
        // it can be clicked.
        Assert.Equal(0, scroll.verticalNormalizedPosition);

        game.Click(panel.folderField);
        // The trailing slash is typed on purpose: the folder is stored without it, so the same
        // folder written both ways does not count as two.
        game.host.Input.Type(folder + "/");
        game.host.PressKey(KeyCode.Enter);
        Assert.Equal([folder], MidiFolders.Added());
        Assert.Contains(folder, MidiFolders.Searched());
        Assert.Equal(folder, panel.folderTexts[0].text);
        Assert.Equal("", panel.folderField.text);

        game.Click(panel.folderField);
        // A folder that does not exist is refused with a toast. This time the button submits the
        // field instead of Enter, so both ways are exercised.
        game.host.Input.Type(Path.Combine(game.DataPath, "missing"));
        game.Click(ButtonOf(panel, "Add folder"));
        Assert.Equal("That folder cannot be found.", Screens.ToastMessage);
        // Called directly, without typing, to reach the check for duplicates.
        panel.AddFolder(folder);
        Assert.Equal("That folder is already in the list.", Screens.ToastMessage);

        // A dropped folder is taken up on the next frame and goes to the end of the list.
        game.host.Input.DropFile(other);
        game.host.Step();
        Assert.Equal([folder, other], MidiFolders.Added());
        // Removing the first row moves the second up: row 0 now shows the other folder, and the
        // button of row 1 is hidden because no folder is left for it.
        game.Click(panel.removeButtons[0]);
        Assert.Equal([other], PlayerPrefs.GetStringList(MidiFolders.MIDI_FOLDERS_KEY));
        Assert.Equal(other, panel.folderTexts[0].text);
        Assert.False(panel.removeButtons[1].gameObject.activeSelf);
    }

    /// <summary>
    /// Four rounds share one list: Yes without an action, No, Enter as Yes, and Escape. Only the
    /// second and third add an entry, so the final list proves both the choice and that Escape runs
    /// neither action.
    /// </summary>
    [Fact]
    public void TheConfirmationRunsItsActionAfterClosingAndOnlyTheOneChosen()
    {
        using var game = new GameFixture().Boot();
        var ran = new List<string>();
        void Open(Action? yes, Action? no)
        {
            Screens.OpenPopup(ConfirmPopup.NAME, new PopupData("Title", "Content", yes, no));
            game.host.StepSeconds(0.3f);
        }

        // The Yes action is null here, and pressing it must simply close the popup without falling
        // back to the other action.
        Open(null, () => ran.Add("no"));
        game.Click(ButtonOf(Top<ConfirmPopup>(), "Yes"));
        Assert.Null(Screens.TopPopup);
        Assert.Empty(ran);

        // The text is built when the action runs, so it records which popup is open at that
        // moment; "none" shows that the confirmation had closed first.
        Open(() => ran.Add($"yes, open: {Screens.TopPopup?.screenName ?? "none"}"), () => ran.Add("no"));
        Assert.True(game.Drawn("Content"));
        game.Click(ButtonOf(Top<ConfirmPopup>(), "No"));
        Open(() => ran.Add($"yes, open: {Screens.TopPopup?.screenName ?? "none"}"), () => ran.Add("no"));
        game.host.PressKey(KeyCode.Enter);
        Open(() => ran.Add("yes"), () => ran.Add("no"));
        game.host.PressKey(KeyCode.Escape);
        game.host.StepSeconds(0.3f);
        Assert.Null(Screens.TopPopup);
        Assert.Equal(["no", "yes, open: none"], ran);
    }

    /// <summary>
    /// Four hearts is the dividing line: 4 and 5 open the store page, show no toast and leave the
    /// popup open, while 1 and 3 get thanks and close it. With 0 hearts nothing is sent, and the
    /// player is asked to choose.
    /// </summary>
    [Theory]
    [InlineData(4, true, null, true)]
    [InlineData(5, true, null, true)]
    [InlineData(3, false, "Thank you!", false)]
    [InlineData(1, false, "Thank you!", false)]
    [InlineData(0, false, "Click on the heart!", true)]
    public void TheRatingSendsFourOrMoreToTheStoreAndThanksForLess(int hearts, bool store, string? toast, bool staysOpen)
    {
        using var game = new GameFixture().Boot();
        Screens.OpenPopup(RatePopup.NAME);
        game.host.StepSeconds(0.3f);
        var rate = Top<RatePopup>();
        // Hearts count from 1 and the array from 0, so rating 4 clicks stars[3]. For 0 no heart is
        // touched, which leaves the popup without a choice.
        if (hearts > 0) game.Click(rate.stars[hearts - 1].GetComponent<Button>()!);
        game.Click(ButtonOf(rate, "Rate"));
        Assert.Equal(store ? [RatePopup.DEFAULT_STORE_URL + Application.identifier] : Array.Empty<string>(), game.host.Window.OpenedUrls);
        Assert.Equal(toast, Screens.ToastMessage);
        Assert.Equal(staysOpen, Screens.TopPopup == rate);
    }

    [Fact]
    public void ChoosingTheLastHeartThenTheSecondLeavesTwoFilledAndTheRatingStaysForNextTime()
    {
        using var game = new GameFixture().Boot();
        Screens.OpenPopup(RatePopup.NAME);
        game.host.StepSeconds(0.3f);
        var rate = Top<RatePopup>();
        // Going from five hearts down to two checks that a lower choice empties the hearts above
        // it. The first child of each heart is its filled picture, so its active state tells which
        // are filled.
        game.Click(rate.stars[4].GetComponent<Button>()!);
        game.Click(rate.stars[1].GetComponent<Button>()!);
        bool[] filled = rate.stars.Select(s => s.transform.GetChild(0).gameObject.activeSelf).ToArray();
        Assert.Equal([true, true, false, false, false], filled);
        rate.Close();
        game.host.StepSeconds(0.3f);
        Screens.OpenPopup(RatePopup.NAME);
        // The choice outlives closing the popup. Enter then submits it like the Rate button, and
        // since 2 is below 4 the answer is thanks and the popup closes.
        Assert.Equal(2, rate.starNumber);
        game.host.PressKey(KeyCode.Enter);
        game.host.StepSeconds(0.3f);
        Assert.Equal("Thank you!", Screens.ToastMessage);
        Assert.Null(Screens.TopPopup);
    }
}
