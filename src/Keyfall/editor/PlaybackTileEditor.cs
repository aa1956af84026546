using Keyfall.Platform;

namespace Keyfall;

/// <summary>
/// The marker of a playback-track note. During playback it sounds its note once as it passes the
/// playback line, and then looks played. It is never selected; its add button turns its note into a tile.
/// </summary>
public class PlaybackTileEditor : TileObjectEditor
{
    public GameObject addGO = null!;

    /// <summary>Already sounded in this playback run.</summary>
    public bool HitPlayback
    {
        get => hitPlayback;
        set
        {
            hitPlayback = value;
            sprite.color = value ? Palette.PlayedNote : Palette.Warning;
        }
    }

    public override void Tick()
    {
        var editor = LevelEditor.Instance;
        if (editor == null || !editor.CanPlay || HitPlayback) return;
        if (!(transform.position.Y < editor.PlaybackPositionY)) return;
        HitPlayback = true;
        OnPlayback?.Invoke(this);
    }

    public override void Miss() { }

    public override void Hide() { }

    public override void Reset()
    {
        base.Reset();
        HitPlayback = false;
        addGO.SetActive(true);
    }
}
