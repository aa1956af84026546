namespace Keyfall;

/// <summary>Set-up: the player's instrument, the timeline, then play.</summary>
public class InitState : GameStateBase
{
    public override void Enter(Platform.GameObject data)
    {
        base.Enter(data);
        SongPlayer.Instance.LoadInstrument(Profile.Instance.Instrument);
        game.Init();
        game.ChangeState(Game.GameState.Play);
        if (game.beat) game.Speed = 1;
    }
}
