using Keyfall.Platform;
using Keyfall.Platform.Screens;

namespace Keyfall;

/// <summary>A paused play: nothing moves, the beat clip waits for the next playback note, and the pause menu opens.</summary>
public class PauseState : GameStateBase
{
    public override void Enter(GameObject data)
    {
        base.Enter(data);
        game.HoldBeat();
        ScreenManager.Instance?.OpenPopup(PausePopup.NAME);
    }
}
