namespace Keyfall;

/// <summary>A paused play stays frozen until its screen closes.</summary>
public class PauseState : GameStateBase
{
}
