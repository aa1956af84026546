using Keyfall.Platform;
using Keyfall.Platform.Screens;

namespace Keyfall;

/// <summary>
/// The game's screen manager: the platform's, with every screen, popup and menu of the game
/// registered by name, and the frame rate set to 60 once the first screen has loaded.
/// </summary>
public class SceneController : ScreenManager
{
    public const int TARGET_FRAME_RATE = 60;

    public static SceneController Create() => new GameObject("SceneController").AddComponent<SceneController>();

    protected internal override void Awake()
    {
        base.Awake();
        Register<ShowcaseScene>(ShowcaseScene.NAME, ScreenKind.Screen);
        Register<LanguagesPopup>("Languages", ScreenKind.Popup);
        Register<MessageScene>(MessageScene.NAME, ScreenKind.Screen, json => json);
        Register<GameplayScene>(GameplayScene.NAME, ScreenKind.Screen);
        Register<RevivePopup>(RevivePopup.NAME, ScreenKind.Popup);
        Register<PausePopup>(PausePopup.NAME, ScreenKind.Popup);
        Register<ResultScene>(ResultScene.NAME, ScreenKind.Screen, ResultDataFromJson);
        Register<HomeScene>(HomeScene.NAME, ScreenKind.Screen);
        Register<ProfileUI>(ProfileUI.NAME, ScreenKind.Menu);
        Register<LevelUpPopup>(LevelUpPopup.NAME, ScreenKind.Popup);
        Register<DailySpinPopup>(DailySpinPopup.NAME, ScreenKind.Popup, json => System.Text.Json.JsonSerializer.Deserialize<bool>(json));
        Register<CoinsInfoPopup>(CoinsInfoPopup.NAME, ScreenKind.Popup);
        Register<DiamondsInfoPopup>(DiamondsInfoPopup.NAME, ScreenKind.Popup);
        Register<LevelInfoPopup>(LevelInfoPopup.NAME, ScreenKind.Popup);
        Register<SettingsPopup>(SettingsPopup.NAME, ScreenKind.Popup);
        Register<HowToPlayPopup>(HowToPlayPopup.NAME, ScreenKind.Popup);
        Register<ConfirmPopup>(ConfirmPopup.NAME, ScreenKind.Popup);
        Register<RatePopup>(RatePopup.NAME, ScreenKind.Popup);
        Register<CalibrationPopup>(CalibrationPopup.NAME, ScreenKind.Popup);
        Register<MySongScene>(MySongScene.NAME, ScreenKind.Popup);
        Register<ListenPopup>(ListenPopup.NAME, ScreenKind.Popup, json => System.Text.Json.JsonSerializer.Deserialize(json, SongJsonContext.Default.SongData));
        Register<SongEditorScene>(SongEditorScene.NAME, ScreenKind.Screen, Utils.SongTileDataFromJson);
        Register<AdminScene>(AdminScene.NAME, ScreenKind.Screen);
    }

    static object? ResultDataFromJson(string json) =>
        System.Text.Json.JsonSerializer.Deserialize(json, ProgressionJsonContext.Default.ResultData);

    protected override void OnFirstSceneLoaded()
    {
        base.OnFirstSceneLoaded();
        Application.targetFrameRate = TARGET_FRAME_RATE;
    }
}
