namespace Keyfall;

/// <summary>
/// Play: every frame runs the play step; leaving it stops the scroll. The song counts as played
/// when the start tile is pressed (Game.OnTilePress).
/// Back from the count-in of a pause, the play goes on as it was and does not count again.
/// </summary>
public class PlayState : GameStateBase
{
    public override void Enter(Platform.GameObject data)
    {
        base.Enter(data);
        if (game.stateManager.LastState is ResumeState) return;
        game.Speed = 0.5f;
        var song = Profile.Instance.SongData;
        if (song != null) Analytics.Instance.LogEvent("play", "ID", song.storeID ?? "");
    }

    public override void Execute() => game.GamePlayUpdate();

    public override void Exit() => game.CanPlay = false;
}
