/*
 * Builds the whole play world in Awake: the cameras, then what moves with the game camera, then
 * the Game object, which is handed references to all of it. Objects parented to the game camera
 * keep their place in the view as it climbs, while the tap effect, the hit flashes and the start
 * tile hang under this field and stay put in the world. MakeCamera and MakeStartTile are helpers
 * of that one pass.
 */
using System.Numerics;
using Keyfall.Platform;

namespace Keyfall;

/// <summary>
/// The world of the play screen: the climbing game camera with its playback and miss lines,
/// dividers and background, the cameras that do not scroll, the tap effect, the start tile,
/// and the <see cref="Game"/> that drives them.
/// </summary>
public class PlayField : Component
{
    public const int EFFECT_LAYER = 5;
    const float VIEW_DEPTH = -10;

    public Game game = null!;

    protected internal override void Awake()
    {
        var look = ThemeManager.CurrentLook;
        float H = ThemeManager.SingleTileHeight;
        float viewHeight = GameConstanst.CameraSize * 2;
        // CameraSize is half the view's height, as it also serves as orthographicSize: a size of 5
        // with an aspect of 0.5 gives a view 10 high and 5 wide.
        float viewWidth = viewHeight * Screen.ASPECT;

        // A mask has one bit per layer, so layer 5 is 1 << 5 = 32. Bit 0 takes in the quads made
        // on the default layer, and the TileLayer bit the start tile.
        var camera = MakeCamera("Game Camera", (1 << 0) | (1 << GameConstanst.TileLayer) | (1 << 9), 0);
        camera.gameObject.tag = "MainCamera";
        var staticCamera = MakeCamera("Static Camera", 0, 1);
        var fxCamera = MakeCamera("Effects Camera", 1 << EFFECT_LAYER, 2);

        var background = Quad.Create("Background", camera.transform, new Vector3(0, 0, 20), new Vector2(viewWidth, viewHeight), Color.white, -10);
        var particleGroup = new GameObject("Particles", camera.transform);
        particleGroup.transform.localPosition = new Vector3(0, 0, 15);

        var lines = new List<GameObject>();
        // Three dividers part four lanes. They are all made at x 0 and reach Game through its
        // lines list.
        for (int i = 0; i < 3; i++)
            lines.Add(Quad.Create("Divider", camera.transform, new Vector3(0, 0, 1), new Vector2(0.025f, viewHeight), look.divider, 0).gameObject);

        var laneFlash = new GameObject("Lane Flash", camera.transform).AddComponent<LaneFlash>();
        laneFlash.Build(viewWidth, viewHeight);
        var laneLight = new GameObject("Lane Light", camera.transform).AddComponent<LaneLight>();
        // The band runs from the view's bottom edge, half its height below the camera, up to the
        // playback line.
        laneLight.Build(viewWidth, -viewHeight / 2, GameConstanst.PlaybackLineOffset);

        // Only a tagged transform with no renderer, so nothing is drawn for it, unlike the miss
        // line below.
        var playback = new GameObject("Playback Line", camera.transform) { tag = GameConstanst.PlaybackTag };
        playback.transform.localPosition = new Vector3(0, GameConstanst.PlaybackLineOffset, 10);
        var miss = Quad.Create("Miss Line", camera.transform, new Vector3(0, GameConstanst.MissLineOffset, 5), new Vector2(viewWidth, 0.03f), look.divider, 1).gameObject;
        miss.tag = GameConstanst.MissTag;

        var effectObject = new GameObject("Tap Effect", transform) { layer = EFFECT_LAYER };
        var effect = effectObject.AddComponent<ParticleEffect>();
        effect.burstCount = 14;
        effect.lifetime = 0.35f;
        effect.speed = 3f;
        effect.size = 0.12f;
        effect.color = look.fill;
        effect.sortingOrder = 10;

        var gameObjectOfGame = new GameObject("Game", transform);
        var stateManager = gameObjectOfGame.AddComponent<StateManager>();
        // The references are filled in only after AddComponent returns, so code that runs while
        // Game is being added cannot count on them.
        game = gameObjectOfGame.AddComponent<Game>();
        game.camera = camera;
        game.staticCamera = staticCamera;
        game.fxCamera = fxCamera;
        game.stateManager = stateManager;
        game.lines = lines;
        game.playbackTransform = playback;
        game.missTransform = miss;
        game.particleGroup = particleGroup;
        game.background = background;
        game.clickEffects = [effect];
        game.laneFlash = laneFlash;
        game.laneLight = laneLight;
        game.hitFlash = new GameObject("Hit Flash", gameObjectOfGame.transform).AddComponent<HitFlash>();
        // Build must come before the first Update or Flash, since both use the FadingQuads it
        // makes; the lane flash above has the same need.
        game.hitFlash.Build();
        game.startTileObject = MakeStartTile(gameObjectOfGame.transform, H);
    }

    Camera MakeCamera(string name, int mask, float depth)
    {
        var go = new GameObject(name, transform);
        go.transform.localPosition = new Vector3(0, 0, VIEW_DEPTH);
        var camera = go.AddComponent<Camera>();
        camera.orthographicSize = GameConstanst.CameraSize;
        camera.cullingMask = mask;
        camera.depth = depth;
        return camera;
    }

    static StartTile MakeStartTile(Transform parent, float H)
    {
        var go = new GameObject("StartTile", parent) { layer = GameConstanst.TileLayer };
        var sprite = go.AddComponent<SpriteRenderer>();
        // The pivot puts the tile's origin at its bottom edge, while the collider is raised by
        // half its height to match. With H = 2 the sprite covers 0 to 1.97, the collider 0 to 2,
        // and the label sits at 1.
        sprite.size = new Vector2(0.97f, H - 0.03f);
        sprite.pivot = new Vector2(0.5f, 0);
        sprite.cornerRadius = 0.06f;
        sprite.sortingOrder = 2;
        var collider = go.AddComponent<BoxCollider2D>();
        collider.size = new Vector2(1, H);
        collider.offset = new Vector2(0, H / 2);

        var label = new GameObject("Start label", go.transform);
        label.transform.localPosition = new Vector3(0, H / 2, -0.1f);
        var text = label.AddComponent<TextRenderer>();
        text.text = "START";
        text.fontSize = 0.42f;
        text.sortingOrder = 3;
        text.font = Resources.LoadFont("Fonts/NotoSans-Bold");

        var tile = go.AddComponent<StartTile>();
        tile.sprite = sprite;
        tile.startSprite = label;
        tile.IsStart = true;
        // Reset colours the sprite and shows the label, so both must be assigned before it.
        tile.Reset();
        return tile;
    }
}
