using Keyfall.Platform;

namespace Keyfall;

/// <summary>Starts the game once a host has started the engine.</summary>
public static class KeyfallApp
{
    /// <summary>The screen manager, start-up in its fixed order, then the first screen (or what stopped start-up).</summary>
    public static void Boot()
    {
        var screens = SceneController.Create();
        var game = GameManager.Instance;
        if (game.StartupError is { } error)
            screens.OpenScreen(MessageScene.NAME, error);
        else
            screens.OpenScreen(FIRST_SCREEN);
    }

    public const string FIRST_SCREEN = HomeScene.NAME;
}
