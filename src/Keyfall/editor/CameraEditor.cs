using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// Drags the editor's view up and down the level with the pointer, while the level is not playing.
/// A press on empty space or on an unselected block drags the view; a press on anything else
/// (a selected block, a marker, a handle, a widget) leaves the view alone.
/// </summary>
public class CameraEditor : Component
{
    public float mouseSensitivity = 1f;
    public Vector3 lastPosition;
    public bool canDrag;

    protected internal override void Update()
    {
        var editor = LevelEditor.Instance;
        if (editor == null || !editor.initialized || editor.CanPlay) return;
        var pointer = Input.mousePosition;
        if (Input.GetMouseButtonDown(0))
        {
            canDrag = !UiInput.PointerOverWidget && CanDragFrom(editor.ColliderAt(pointer));
            lastPosition = pointer;
        }
        if (!Input.GetMouseButton(0) || !canDrag) return;
        transform.position += new Vector3(0, -(pointer.Y - lastPosition.Y) * mouseSensitivity * Time.deltaTime, 0);
        lastPosition = pointer;
    }

    static bool CanDragFrom(BoxCollider2D? hit)
    {
        if (hit == null) return true;
        if (!hit.gameObject.name.Contains("TileEditor")) return false;
        return hit.GetComponent<TileObjectEditor>() is { Selected: false };
    }
}
