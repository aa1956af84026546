using System.Numerics;
using Keyfall.Platform;

namespace Keyfall;

/// <summary>
/// A tile of the level editor. Its visual part shows only while the editor's view touches it; a
/// click selects it (and only it), and a selected tile follows the pointer up and down. Heights
/// are in editor units; the origin is the bottom edge.
/// </summary>
public class TileObjectEditor : TileObject, IEditorPointerHandler
{
    const float COLLIDER_WIDTH = 1.32f;

    public GameObject wrap = null!;
    public BoxCollider2D collider = null!;
    public GameObject? selectedGO;
    public bool selected;
    public Vector3 screenPoint;
    public Vector3 offset;

    static float U => ThemeManager.SingleTileEditorHeight;

    public bool Selected
    {
        get => selected;
        set
        {
            if (Type == NoteType.Playback) return;
            selected = value;
            OnSelected(value);
        }
    }

    protected virtual void OnSelected(bool value) => selectedGO?.SetActive(value);

    /// <summary>Editor tiles stand still and report no line crossings.</summary>
    public override void Tick() { }

    public override void SetHeight(float height)
    {
        base.SetHeight(height);
        collider.size = new Vector2(COLLIDER_WIDTH, U * height);
        collider.offset = new Vector2(0, U * height * 0.5f);
        if (selectedGO != null) selectedGO.transform.localScale = new Vector3(1.1f, height + 0.05f, 1);
    }

    public void Invisible() => wrap.SetActive(false);

    public override void Hide() => Invisible();

    public override void Reset()
    {
        base.Reset();
        Selected = false;
        Invisible();
    }

    public virtual void OnPointerPress()
    {
        if (!selected || LevelEditor.Instance is not { } editor) return;
        screenPoint = editor.camera.WorldToScreenPoint(transform.position);
        offset = transform.position - editor.PointerToWorld(screenPoint.Z);
    }

    public virtual void OnPointerDrag()
    {
        if (!selected || LevelEditor.Instance is not { } editor) return;
        var point = editor.PointerToWorld(screenPoint.Z) + offset;
        transform.position = new Vector3(transform.position.X, point.Y, point.Z);
    }

    public virtual void OnPointerRelease() { }

    public void OnPointerClick()
    {
        if (LevelEditor.Instance is not { } editor) return;
        editor.DeselectVisible();
        Selected = true;
    }

    protected internal override void OnTriggerEnter2D(BoxCollider2D other)
    {
        if (!IsView(other)) return;
        wrap.SetActive(true);
        LevelEditor.Instance?.Visible(this);
    }

    protected internal override void OnTriggerExit2D(BoxCollider2D other)
    {
        if (!IsView(other)) return;
        Invisible();
        LevelEditor.Instance?.Invisible(this);
        Selected = false;
    }

    /// <summary>The editor's camera carries the trigger area over its view, on the camera's own object.</summary>
    static bool IsView(BoxCollider2D other) =>
        LevelEditor.Instance is { } editor && other.gameObject.name == editor.camera.gameObject.name;
}
