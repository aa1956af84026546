using System.Numerics;
using Keyfall.Platform;
using Keyfall.Platform.UI;

namespace Keyfall;

/// <summary>
/// Builds the level editor's tile templates and registers them by their resource paths, so the
/// editor's pools can make instances. Sizes are world units; one editor unit of height is U.
/// Templates are built inactive, so that their components wake only once they are placed.
/// </summary>
public class EditorTileTemplates
{
    static readonly Vector2 Bottom = new(0.5f, 0);
    static readonly Vector2 Middle = new(0.5f, 0.5f);

    const float BODY_WIDTH = 1.2f;
    const float HANDLE_SIZE = 0.6f;

    static float U => ThemeManager.SingleTileEditorHeight;

    public void Register()
    {
        Templates.Register(ThemeManager.SingleTileEditorPath, BuildSingle);
        Templates.Register(ThemeManager.LongTileEditorPath, BuildLong);
        Templates.Register(ThemeManager.PlaybackTileEditorPath, BuildPlayback);
    }

    static GameObject Child(string name, Transform parent, Vector3 at, int layer)
    {
        var go = new GameObject(name, parent) { layer = layer };
        go.transform.localPosition = at;
        return go;
    }

    static SpriteRenderer Sprite(GameObject go, Vector2 size, Vector2 pivot, Color color, int order, float radius)
    {
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.size = size;
        sprite.pivot = pivot;
        sprite.color = color;
        sprite.sortingOrder = order;
        sprite.cornerRadius = radius;
        return sprite;
    }

    /// <summary>A tile's root with its collider and its visual part, the selection frame inside.</summary>
    static (GameObject root, BoxCollider2D collider, GameObject wrap, SpriteRenderer body, GameObject frame) Block(string name)
    {
        var root = new GameObject(name) { layer = LevelEditor.TILE_LAYER };
        root.SetActive(false);
        var collider = root.AddComponent<BoxCollider2D>();
        var wrap = Child("Wrap", root.transform, Vector3.Zero, LevelEditor.TILE_LAYER);
        var frame = Child("Selected", wrap.transform, new Vector3(0, -0.025f * U, 0), LevelEditor.TILE_LAYER);
        Sprite(frame, new Vector2(BODY_WIDTH, U), Bottom, Palette.Highlight, 1, 0.1f);
        frame.SetActive(false);
        var body = Sprite(Child("Body", wrap.transform, Vector3.Zero, LevelEditor.TILE_LAYER), new Vector2(BODY_WIDTH, U), Bottom, Palette.Accent, 2, 0.08f);
        return (root, collider, wrap, body, frame);
    }

    /// <summary>A round handle with a sign on it, on the handle layer so that it wins over the tiles under it.</summary>
    static GameObject Handle(string name, Transform parent, Vector3 at, Color color, string sign, int order)
    {
        var go = Child(name, parent, at, LevelEditor.HANDLE_LAYER);
        Sprite(go, new Vector2(HANDLE_SIZE * 0.8f, HANDLE_SIZE * 0.8f), Middle, color, order, HANDLE_SIZE * 0.4f);
        go.AddComponent<BoxCollider2D>().size = new Vector2(HANDLE_SIZE, HANDLE_SIZE);
        if (sign.Length > 0)
        {
            var label = Child("Sign", go.transform, new Vector3(0, 0, -0.1f), LevelEditor.HANDLE_LAYER).AddComponent<TextRenderer>();
            label.text = sign;
            label.fontSize = HANDLE_SIZE * 0.7f;
            label.font = Style.BoldFont;
            label.sortingOrder = order + 1;
        }
        return go;
    }

    static GameObject BuildSingle()
    {
        var (root, collider, wrap, body, frame) = Block("SingleTileEditor");
        var tile = Attach<TileObjectEditor>(root, NoteType.Single, body, wrap, collider);
        tile.selectedGO = frame;
        tile.SetHeight(1);
        return root;
    }

    static GameObject BuildLong()
    {
        var (root, collider, wrap, body, frame) = Block("LongTileEditor");
        var fillObject = Child("Fill", wrap.transform, new Vector3(0, 0, -0.1f), LevelEditor.TILE_LAYER);
        var fill = Sprite(fillObject, new Vector2(BODY_WIDTH, U), Bottom, Palette.HoldFill, 3, 0.08f);
        fillObject.SetActive(false);

        // A selected block's handles are drawn over the markers, as they also take a press before them.
        var scale = Handle("Scale", wrap.transform, new Vector3(0, U, 0), Color.white, "", 10);
        scale.SetActive(false);
        var delete = Handle("Delete", wrap.transform, new Vector3(BODY_WIDTH / 2 + 0.06f, HANDLE_SIZE / 2, 0), Palette.Danger, "×", 10);
        delete.SetActive(false);

        var tile = Attach<LongTileEditor>(root, NoteType.Long, body, wrap, collider);
        tile.selectedGO = frame;
        tile.fill = fill;
        tile.scaleGO = scale;
        tile.deleteGO = delete;
        scale.AddComponent<ScaleButton>().longTileEditor = tile;
        delete.AddComponent<DeleteButton>().longTileEditor = tile;
        tile.SetHeight(1);
        return root;
    }

    /// <summary>The editor tile component of a template, with the parts every kind has.</summary>
    static T Attach<T>(GameObject root, NoteType type, SpriteRenderer sprite, GameObject wrap, BoxCollider2D collider)
        where T : TileObjectEditor, new()
    {
        var tile = root.AddComponent<T>();
        tile.Type = type;
        tile.sprite = sprite;
        tile.wrap = wrap;
        tile.collider = collider;
        return tile;
    }

    /// <summary>A marker is a dot on the note's height, its add button beside it; both are drawn over the blocks.</summary>
    static GameObject BuildPlayback()
    {
        const float dotSize = 0.36f;
        var root = new GameObject("PlaybackTileEditor") { layer = LevelEditor.TILE_LAYER };
        root.SetActive(false);
        var collider = root.AddComponent<BoxCollider2D>();
        collider.size = new Vector2(dotSize * 1.4f, dotSize * 1.4f);
        var wrap = Child("Wrap", root.transform, Vector3.Zero, LevelEditor.TILE_LAYER);
        var dot = Sprite(Child("Dot", wrap.transform, Vector3.Zero, LevelEditor.TILE_LAYER), new Vector2(dotSize, dotSize), Middle,
            Palette.Warning, 7, dotSize / 2);
        var add = Handle("Add", wrap.transform, new Vector3(dotSize / 2 + HANDLE_SIZE / 2, 0, 0), Palette.AddButton, "+", 8);

        var tile = Attach<PlaybackTileEditor>(root, NoteType.Playback, dot, wrap, collider);
        tile.addGO = add;
        add.AddComponent<AddTileButton>().playbackTileEditor = tile;
        return root;
    }
}
