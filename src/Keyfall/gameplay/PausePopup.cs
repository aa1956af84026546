using Keyfall.Platform;
using Keyfall.Platform.Screens;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// The menu of a paused play ("Pause"): resume after a count-in, play the song again afresh, or
/// leave it with no rewards. Escape and the close cross resume; R restarts.
/// </summary>
public class PausePopup : Controller
{
    public const string NAME = "Pause";

    Button resumeButton = null!;

    protected internal override void Awake()
    {
        var layout = new PauseLayout(this);
        resumeButton = layout.resume;
        layout.resume.onClick += OnResumeClicked;
        layout.restart.onClick += OnRestartClicked;
        layout.quit.onClick += OnQuitClicked;
    }

    public override Selectable? Primary => resumeButton;

    /// <summary>R restarts unless it plays a lane; a gamepad's Start resumes, as it paused.</summary>
    protected internal override void Update()
    {
        if (ScreenManager.Instance?.Top != this) return;
        if (Input.GetKeyDown(KeyCode.R) && !LaneKeys.IsLaneKey(KeyCode.R)) OnRestartClicked();
        else if (Input.GetButtonDown(GamepadButton.Start)) OnResumeClicked();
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
