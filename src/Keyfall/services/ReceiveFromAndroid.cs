using Keyfall.Platform;
using Keyfall.Platform.Screens;

namespace Keyfall;

/// <summary>Receives the answer to the storage permission request; a grant opens the player's songs.</summary>
public class ReceiveFromAndroid : Component
{
    public const string OBJECT_NAME = "ReceiveFromAndroid";

    public void AndroidCallback(string result)
    {
        if (result == DeviceServices.GRANTED) ScreenManager.Instance?.OpenPopup("MySong");
    }

    /// <summary>The receiver the answers are addressed to, made on first use.</summary>
    public static ReceiveFromAndroid Find()
    {
        foreach (var go in Engine.Current.Objects)
            if (go.name == OBJECT_NAME && !go.IsDestroyed && go.GetComponent<ReceiveFromAndroid>() is { } found) return found;
        return new GameObject(OBJECT_NAME) { dontDestroyOnLoad = true }.AddComponent<ReceiveFromAndroid>();
    }
}
