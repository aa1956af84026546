using Keyfall.Platform;

namespace Keyfall;

/// <summary>The delete button of a selected block.</summary>
public class DeleteButton : Component, IEditorPointerHandler
{
    public LongTileEditor longTileEditor = null!;

    public void OnPointerClick() => LevelEditor.Instance?.RemoveTile(longTileEditor);
}
