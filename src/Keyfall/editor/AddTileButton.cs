using Keyfall.Platform;

namespace Keyfall;

/// <summary>The add button of a marker: its note becomes a tile as well, once.</summary>
public class AddTileButton : Component, IEditorPointerHandler
{
    public PlaybackTileEditor playbackTileEditor = null!;

    public void OnPointerClick()
    {
        LevelEditor.Instance?.AddTile(playbackTileEditor);
        gameObject.SetActive(false);
    }
}
