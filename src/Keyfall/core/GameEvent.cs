/*
 * Names the changes an OnEvent listener can be told of through Event_Type.
 */
namespace Keyfall;

public enum GameEvent
{
    OnCoinChange = 0,
    OnLevelChange = 1,
    OnDiamonddChange = 2,
    OnSongChange = 3,
}
