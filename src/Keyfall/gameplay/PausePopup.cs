using Keyfall.Platform;
using Keyfall.Platform.Screens;

namespace Keyfall;

/// <summary>
/// The menu of a paused play ("Pause"): resume after a count-in, play the song again afresh, or
/// leave it with no rewards. Escape and the close cross resume; R restarts.
/// </summary>
public class PausePopup : Controller
{
    public const string NAME = "Pause";

    protected internal override void Awake()
    {
        var layout = new PauseLayout(this);
        layout.resume.onClick += OnResumeClicked;
        layout.restart.onClick += OnRestartClicked;
        layout.quit.onClick += OnQuitClicked;
    }

    protected internal override void Update()
    {
        if (Input.GetKeyDown(KeyCode.R) && ScreenManager.Instance?.Top == this) OnRestartClicked();
    }

    public override void OnKeyBack() => OnResumeClicked();

    public override void Close() => OnResumeClicked();

    public void OnResumeClicked()
    {
        ScreenManager.Instance?.Close();
        Game.Instance?.Resume();
    }

    /// <summary>A new play of the same song: the play screen shows again and builds a fresh play field, as the results' Play again does.</summary>
    public void OnRestartClicked() => ScreenManager.Instance?.OpenScreen(GameplayScene.NAME);

    /// <summary>This popup closes, then the play screen: a play left this way pays nothing.</summary>
    public void OnQuitClicked()
    {
        ScreenManager.Instance?.Close();
        ScreenManager.Instance?.Close();
    }
}
