/*
 * Sets up the game's screen manager and ties every screen name to its controller type and kind.
 * Awake registers them with the manager itself through RegisterAll, and ScreenNames runs the same
 * method against a NameList that only collects names, so both come from one list. It also shows a
 * toast when a link cannot be opened, from Awake until OnDestroy.
 */
using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// The game's screen manager: the platform's, with every screen, popup and menu of the game
/// registered by name, and the frame rate set to 60 once the first screen has loaded.
/// </summary>
public class SceneController : ScreenManager
{
    public const int TARGET_FRAME_RATE = 60;
    /// <summary>
    /// Used when the localization table has no text for "url_not_opened".
    /// </summary>
    public const string URL_NOT_OPENED = "This computer cannot open the link";

    public static SceneController Create() => new GameObject("SceneController").AddComponent<SceneController>();

    protected internal override void Awake()
    {
        base.Awake();
        KeyboardNavigation.RingColor = Palette.Focus;
        RegisterAll(this);
        // The event is static and would keep a reference to this object, so OnDestroy has to
        // unsubscribe.
        Application.UrlNotOpened += ShowUrlNotOpened;
    }

    protected internal override void OnDestroy()
    {
        Application.UrlNotOpened -= ShowUrlNotOpened;
        base.OnDestroy();
    }

    /// <summary>Every screen, popup and menu of the game, under the name it opens by.</summary>
    public static void RegisterAll(IScreenRegistry screens)
    {
        // A screen opened by name must have an entry here. The optional last argument turns JSON
        // text into the data that screen expects.
        screens.Register<ShowcaseScene>(ShowcaseScene.NAME, ScreenKind.Screen);
        screens.Register<LanguagesPopup>("Languages", ScreenKind.Popup);
        // The text is passed on unparsed, because MessageScene.OnSet shows a string as the
        // message.
        screens.Register<MessageScene>(MessageScene.NAME, ScreenKind.Screen, json => json);
        screens.Register<GameplayScene>(GameplayScene.NAME, ScreenKind.Screen);
        screens.Register<RevivePopup>(RevivePopup.NAME, ScreenKind.Popup);
        screens.Register<PausePopup>(PausePopup.NAME, ScreenKind.Popup);
        screens.Register<ResultScene>(ResultScene.NAME, ScreenKind.Screen, ResultDataFromJson);
        screens.Register<HomeScene>(HomeScene.NAME, ScreenKind.Screen);
        screens.Register<ProfileUI>(ProfileUI.NAME, ScreenKind.Menu);
        screens.Register<LevelUpPopup>(LevelUpPopup.NAME, ScreenKind.Popup);
        // The data is a bare JSON true or false, returned as a boxed bool.
        screens.Register<DailySpinPopup>(DailySpinPopup.NAME, ScreenKind.Popup, json => System.Text.Json.JsonSerializer.Deserialize(json, ProgressionJsonContext.Default.Boolean));
        screens.Register<CoinsInfoPopup>(CoinsInfoPopup.NAME, ScreenKind.Popup);
        screens.Register<DiamondsInfoPopup>(DiamondsInfoPopup.NAME, ScreenKind.Popup);
        screens.Register<LevelInfoPopup>(LevelInfoPopup.NAME, ScreenKind.Popup);
        screens.Register<SettingsPopup>(SettingsPopup.NAME, ScreenKind.Popup);
        screens.Register<HowToPlayPopup>(HowToPlayPopup.NAME, ScreenKind.Popup);
        screens.Register<ConfirmPopup>(ConfirmPopup.NAME, ScreenKind.Popup);
        screens.Register<RatePopup>(RatePopup.NAME, ScreenKind.Popup);
        screens.Register<CalibrationPopup>(CalibrationPopup.NAME, ScreenKind.Popup);
        // The kind given here counts, not the class name: this one is a popup.
        screens.Register<MySongScene>(MySongScene.NAME, ScreenKind.Popup);
        screens.Register<ListenPopup>(ListenPopup.NAME, ScreenKind.Popup, json => System.Text.Json.JsonSerializer.Deserialize(json, SongJsonContext.Default.SongData));
        screens.Register<SongEditorScene>(SongEditorScene.NAME, ScreenKind.Screen, Utils.SongTileDataFromJson);
        screens.Register<AdminScene>(AdminScene.NAME, ScreenKind.Screen);
    }

    /// <summary>The names of every screen, popup and menu, in the order registered, with no game running.</summary>
    public static List<string> ScreenNames()
    {
        // Stands in for the manager, so no controller is created and a new entry in RegisterAll
        // appears here by itself.
        var list = new NameList();
        RegisterAll(list);
        return list.names;
    }

    sealed class NameList : IScreenRegistry
    {
        public readonly List<string> names = new();

        /// <summary>
        /// Kind and reader are ignored. The constraints on T have to match those of the interface
        /// method.
        /// </summary>
        public void Register<T>(string name, ScreenKind kind, Func<string, object?>? readData = null) where T : Controller, new() => names.Add(name);
    }

    /// <summary>
    /// The address goes on its own line below the message, so the player can still read it and open
    /// it by hand.
    /// </summary>
    void ShowUrlNotOpened(string url) =>
        ShowToast(Localization.Instance.Get("url_not_opened", URL_NOT_OPENED) + "\n" + url);

    /// <summary>
    /// Malformed JSON throws a JsonException to the caller.
    /// </summary>
    static object? ResultDataFromJson(string json) =>
        System.Text.Json.JsonSerializer.Deserialize(json, ProgressionJsonContext.Default.ResultData);

    protected override void OnFirstSceneLoaded()
    {
        base.OnFirstSceneLoaded();
        Application.targetFrameRate = TARGET_FRAME_RATE;
    }
}
