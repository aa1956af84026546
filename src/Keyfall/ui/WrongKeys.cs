using Keyfall.Platform;

namespace Keyfall;

/// <summary>Whether a lane key pressed with no tile due loses the play, kept in the key-value store; on unless the player turned it off.</summary>
public static class WrongKeys
{
    public const string WRONG_KEYS_LOSE_KEY = "wrongKeysLose";

    public static bool Lose
    {
        get => PlayerPrefs.GetInt(WRONG_KEYS_LOSE_KEY, 1) > 0;
        set => PlayerPrefs.SetInt(WRONG_KEYS_LOSE_KEY, value ? 1 : 0);
    }
}
