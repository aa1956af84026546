using System.Numerics;
using Keyfall.Platform;

namespace Keyfall;

/// <summary>
/// The block of a tile-track note: its bottom edge is the note's time and its height the note's
/// length. Selected, it shows a stretch handle on its top edge and a delete button; every release
/// after a press on it writes its place and height back into the note.
/// </summary>
public class LongTileEditor : TileObjectEditor
{
    public GameObject scaleGO = null!;
    public GameObject deleteGO = null!;
    public SpriteRenderer fill = null!;

    static float U => ThemeManager.SingleTileEditorHeight;

    protected override void OnSelected(bool value)
    {
        base.OnSelected(value);
        scaleGO.SetActive(value);
        deleteGO.SetActive(value);
    }

    public override void SetHeight(float height)
    {
        base.SetHeight(height);
        sprite.transform.localScale = new Vector3(1, height, 1);
        scaleGO.transform.localPosition = new Vector3(0, height * U, 0);
    }

    public override void SetWidth(float width) => Width = width;

    public override void Reset()
    {
        base.Reset();
        fill.size = new Vector2(fill.size.X, U);
        fill.gameObject.SetActive(false);
    }

    public override void OnPointerRelease() => LevelEditor.Instance?.SaveTile(this);
}
