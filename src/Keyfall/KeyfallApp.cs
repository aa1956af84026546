using Keyfall.Platform;

namespace Keyfall;

/// <summary>Starts the game once a host has started the engine.</summary>
public static class KeyfallApp
{
    public static void Boot()
    {
        TitleScreen.Create();
        Engine.NotifySceneLoaded();
    }
}
