using Keyfall.Platform;
using Keyfall.Platform.Screens;

namespace Keyfall;

/// <summary>Starts the game once a host has started the engine.</summary>
public static class KeyfallApp
{
    /// <summary>
    /// The screen manager (handed to the watcher, when there is one, before anything opens),
    /// start-up in its fixed order, then the first screen (or what stopped start-up).
    /// </summary>
    public static void Boot(Action<ScreenManager>? watch = null)
    {
        var screens = SceneController.Create();
        watch?.Invoke(screens);
        var game = GameManager.Instance;
        if (game.StartupError is { } error)
            screens.OpenScreen(MessageScene.NAME, error);
        else
            screens.OpenScreen(FIRST_SCREEN);
    }

    public const string FIRST_SCREEN = HomeScene.NAME;
}
