using Keyfall.Platform;
using Keyfall.Platform.Screens;

namespace Keyfall;

/// <summary>
/// An exception that reached the top of the frame loop: it is logged with its stack trace, the
/// player's record is saved while it is intact, and the message screen says the game cannot go on.
/// </summary>
public static class FatalError
{
    /// <summary>False when even the message screen could not be put up; the host then shows its own.</summary>
    public static bool Handle(Exception e)
    {
        Log.Exception("The game cannot go on", e);
        try
        {
            if (Profile.Instance is { Initialized: true } profile) profile.SaveData();
            var screens = ScreenManager.Instance ?? throw new InvalidOperationException("There is no screen manager.");
            screens.OpenScreen(MessageScene.NAME, e);
            return true;
        }
        catch (Exception again)
        {
            Log.Exception("The error screen could not be shown", again);
            return false;
        }
    }
}
