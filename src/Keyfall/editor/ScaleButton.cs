/*
 * Turns a drag on the handle into a new height for its block. The press records the handle's depth
 * and its distance from the pointer, each drag uses both to move the handle and resize the block,
 * and the release saves the tile.
 */
using System.Numerics;
using Keyfall.Platform;

namespace Keyfall;

/// <summary>The stretch handle on a selected block's top edge: dragged, the block's top follows it.</summary>
public class ScaleButton : Component, IEditorPointerHandler
{
    public LongTileEditor longTileEditor = null!;
    public Vector3 startPosition;
    public Vector3 screenPoint;
    public Vector3 offset;

    static float U => ThemeManager.SingleTileEditorHeight;

    public void OnPointerPress()
    {
        if (LevelEditor.Instance is not { } editor) return;
        startPosition = transform.position;
        screenPoint = editor.camera.WorldToScreenPoint(startPosition);
        // Keeping this distance stops the handle from jumping to the pointer when the drag starts.
        offset = startPosition - editor.PointerToWorld(screenPoint.Z);
    }

    public void OnPointerDrag()
    {
        if (LevelEditor.Instance is not { } editor) return;
        var point = editor.PointerToWorld(screenPoint.Z) + offset;
        transform.position = new Vector3(transform.position.X, point.Y, point.Z);
        // Height counts in units of U from the block's fixed bottom: bottom 2, top 5 and U 1.5
        // give 2.
        float height = (point.Y - longTileEditor.transform.position.Y) / U;
        longTileEditor.SetHeight(MathF.Max(LevelEditor.MIN_TILE_HEIGHT, height));
    }

    public void OnPointerRelease() => LevelEditor.Instance?.SaveTile(longTileEditor);
}
