using System.Numerics;

namespace Keyfall.Platform.UI;

/// <summary>A widget that follows the pointer once a press on it (or inside it) starts moving; points in canvas units.</summary>
internal interface IDragHandler
{
    void BeginDrag(Vector2 point);
    void Drag(Vector2 point);
    void EndDrag(Vector2 point);
}
