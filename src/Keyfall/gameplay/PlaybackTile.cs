namespace Keyfall;

/// <summary>An invisible tile that sounds a note of the playback track as it crosses the playback line.</summary>
public class PlaybackTile : TileObject
{
    public override void Miss() { }

    public override void Hide() { }
}
