namespace Keyfall;

/// <summary>Play: the song counts as played; every frame runs the play step; leaving it stops the scroll.</summary>
public class PlayState : GameStateBase
{
    public override void Enter(Platform.GameObject data)
    {
        base.Enter(data);
        game.Speed = 0.5f;
        var song = Profile.Instance.SongData;
        if (song != null)
        {
            Profile.Instance.PlaySong(song.id);
            Analytics.Instance.LogEvent("play", "ID", song.storeID ?? "");
        }
    }

    public override void Execute() => game.GamePlayUpdate();

    public override void Exit() => game.CanPlay = false;
}
