/*
 * Builds an animated title picture from sprites and texts placed in world units, with no input
 * handling or per-frame code of its own. Create attaches the component to a new object, and Awake
 * sets up the camera, dividers, tiles and title as its children, using Quad and Text. From then on
 * tweens do all the moving.
 */
using System.Numerics;
using Keyfall.Platform;

namespace Keyfall;

/// <summary>
/// The first screen until the home screen exists: the game's name over four columns of
/// tiles falling by tweens.
/// </summary>
public class TitleScreen : Component
{
    const float WORLD_HEIGHT = 19.2f;
    /// <summary>
    /// A portrait 9:16 view: 19.2 * 9 / 16 = 10.8 units wide, which makes each of the four columns
    /// 2.7.
    /// </summary>
    const float WORLD_WIDTH = WORLD_HEIGHT * 9f / 16f;
    const float TILE_HEIGHT = 3.2f;
    const int TILES = 6;

    static readonly Color Background = Color.FromHex("#1B1F3B");
    static readonly Color Divider = Color.FromHex("#FFFFFF22");
    static readonly Color TileColor = Color.FromHex("#111322");
    static readonly Color Accent = Color.FromHex("#4FC3F7");

    public static TitleScreen Create()
    {
        var root = new GameObject("TitleScreen");
        return root.AddComponent<TitleScreen>();
    }

    protected internal override void Awake()
    {
        var cameraObject = new GameObject("Main Camera", transform) { tag = "MainCamera" };
        cameraObject.transform.localPosition = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        // The orthographic size is half the visible height, so 9.6 shows the full 19.2 units.
        camera.orthographicSize = WORLD_HEIGHT / 2;
        camera.backgroundColor = Background;

        float column = WORLD_WIDTH / 4;
        for (int i = 1; i < 4; i++)
            Quad("Divider", new Vector3(-WORLD_WIDTH / 2 + column * i, 0, 5), new Vector2(0.04f, WORLD_HEIGHT), Divider, 0);

        for (int i = 0; i < TILES; i++)
        {
            // The lanes come out as 3, 2, 1, 0, 3, 2; lane 3 is centred at -5.4 + 2.7 * 3.5 =
            // 4.05.
            int lane = (i * 7 + 3) % 4;
            float x = -WORLD_WIDTH / 2 + column * (lane + 0.5f);
            var tile = Quad("Tile", new Vector3(x, WORLD_HEIGHT / 2 + TILE_HEIGHT, 1), new Vector2(column - 0.12f, TILE_HEIGHT), TileColor, 1);
            tile.GetComponent<SpriteRenderer>()!.cornerRadius = 0.18f;
            // The tile falls from y 12.8 to -12.8, out of view at both ends, so its jump back to
            // the top is not seen. Six starts 0.6 s apart fill the 3.6 s of one fall, which spaces
            // the tiles evenly.
            Tweens.MoveLocal(tile.transform, new Vector3(x, -WORLD_HEIGHT / 2 - TILE_HEIGHT, 1), 3.6f)
                .SetEase(Ease.Linear).SetDelay(i * 0.6f).SetLoops(-1);
        }

        var bar = Quad("Title bar", new Vector3(0, 2.2f, 0), new Vector2(WORLD_WIDTH, 2.6f), Background.WithAlpha(0.85f), 2);
        var title = Text("Keyfall", new Vector3(0, 2.5f, -1), 1.5f, Color.white);
        Text("tap the keys as they fall", new Vector3(0, 1.4f, -1), 0.45f, Accent);
        // Set before the tween, which grows the title from this scale to full size.
        title.transform.localScale = new Vector3(0.9f);
        Tweens.Scale(title.transform, Vector3.One, 0.8f).SetEase(Ease.OutBack);
        Tweens.Fade(bar.GetComponent<SpriteRenderer>()!, 0.6f, 1.2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
    }

    /// <summary>
    /// The order stacks the layers: dividers 0, tiles 1, the title bar 2, all below the texts at 3.
    /// </summary>
    GameObject Quad(string name, Vector3 at, Vector2 size, Color color, int order)
    {
        var go = new GameObject(name, transform);
        go.transform.localPosition = at;
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.size = size;
        sprite.color = color;
        sprite.sortingOrder = order;
        return go;
    }

    GameObject Text(string text, Vector3 at, float size, Color color)
    {
        var go = new GameObject("Text " + text, transform);
        go.transform.localPosition = at;
        var label = go.AddComponent<TextRenderer>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.sortingOrder = 3;
        label.font = Resources.LoadFont("Fonts/NotoSans-Bold");
        return go;
    }
}
