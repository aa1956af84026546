using System.Numerics;
using Keyfall.Platform;

namespace Keyfall;

/// <summary>
/// Builds the tile templates of one theme and registers them by their resource paths, so the
/// pools can make instances. Sizes are in the play field's world units.
/// </summary>
public class TileTemplates(ThemeData theme, ThemeLook look)
{
    /// <summary>World width of one column of the play field.</summary>
    public static float ColumnWidth => GameConstanst.CameraSize * 2 * Screen.ASPECT / 4;

    const float GAP = 0.03f;
    const int HOLD_ZONE_LAYER = 9;

    public void Register()
    {
        Templates.Register($"Themes/{theme.id}/SingleTile", BuildSingle);
        Templates.Register($"Themes/{theme.id}/LongTile", BuildLong);
        Templates.Register($"Themes/{theme.id}/BackgroundParticle", BuildParticles);
    }

    /// <summary>The templates shared by every theme: the playback tile and the coin.</summary>
    public static void RegisterShared()
    {
        Templates.Register(ThemeManager.PlaybackTilePath, () =>
        {
            var go = new GameObject("PlaybackTile");
            var tile = go.AddComponent<PlaybackTile>();
            tile.Type = NoteType.Playback;
            return go;
        });
        Templates.Register(ThemeManager.CoinTilePath, BuildCoin);
    }

    static SpriteRenderer Body(GameObject go, Vector2 size, Color color, int order, float radius = 0.06f)
    {
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.size = size;
        sprite.pivot = new Vector2(0.5f, 0);
        sprite.color = color;
        sprite.sortingOrder = order;
        sprite.cornerRadius = radius;
        return sprite;
    }

    /// <summary>A tap tile is scaled by the column width on both axes, so its sizes are in column widths.</summary>
    GameObject BuildSingle()
    {
        var go = new GameObject("SingleTile") { layer = GameConstanst.TileLayer };
        float h = theme.singleTileHeight / ColumnWidth;
        var sprite = Body(go, new Vector2(1 - GAP, h - GAP), Color.white, 2);
        var collider = go.AddComponent<BoxCollider2D>();
        collider.size = new Vector2(1, h);
        collider.offset = new Vector2(0, h / 2);
        var tile = go.AddComponent<SingleTile>();
        tile.sprite = sprite;
        tile.BodyTint = look.tile;
        return go;
    }

    /// <summary>A hold tile is scaled by the column width across only; its heights are world units.</summary>
    GameObject BuildLong()
    {
        var go = new GameObject("LongTile") { layer = GameConstanst.TileLayer };
        var sprite = Body(go, new Vector2(1 - GAP, 1), look.longTile, 2);
        var collider = go.AddComponent<BoxCollider2D>();

        var fillObject = new GameObject("Fill", go.transform);
        fillObject.transform.localPosition = new Vector3(0, 0, -0.1f);
        var fill = Body(fillObject, new Vector2(1 - GAP, 1), look.fill, 3);
        fillObject.SetActive(false);

        var capObject = new GameObject("Cap", go.transform);
        capObject.transform.localPosition = new Vector3(0, 0.4f, -0.2f);
        var cap = capObject.AddComponent<SpriteRenderer>();
        cap.size = new Vector2(0.42f, 0.42f);
        cap.cornerRadius = 0.21f;
        cap.color = look.cap;
        cap.sortingOrder = 4;

        var zone = new GameObject("HoldZone", go.transform) { layer = HOLD_ZONE_LAYER };
        zone.AddComponent<BoxCollider2D>();
        var holdingDetect = zone.AddComponent<HoldingDetect>();

        var tile = go.AddComponent<LongTile>();
        tile.sprite = sprite;
        tile.bodyColor = look.longTile;
        tile.fill = fill;
        tile.button = cap;
        tile.boxCollider = collider;
        tile.holdingDetect = holdingDetect;
        return go;
    }

    /// <summary>A round coin in the middle of its row; shared by every theme, so its row height is fixed.</summary>
    static GameObject BuildCoin()
    {
        const float rowHeight = 1.6f;
        var go = new GameObject("CoinTile") { layer = GameConstanst.TileLayer };
        var collider = go.AddComponent<BoxCollider2D>();
        collider.size = new Vector2(1, rowHeight);
        collider.offset = new Vector2(0, rowHeight / 2);
        var bodyObject = new GameObject("Coin", go.transform);
        bodyObject.transform.localPosition = new Vector3(0, rowHeight / 2, 0);
        float diameter = 0.5f * ColumnWidth;
        var body = bodyObject.AddComponent<SpriteRenderer>();
        body.size = new Vector2(0.5f, diameter);
        body.cornerRadius = diameter / 2;
        body.color = Palette.Coin;
        body.sortingOrder = 2;
        var tile = go.AddComponent<CoinTile>();
        tile.sprite = body;
        tile.Type = NoteType.Coin;
        return go;
    }

    GameObject BuildParticles()
    {
        var go = new GameObject("BackgroundParticle");
        var effect = go.AddComponent<ParticleEffect>();
        float viewHeight = GameConstanst.CameraSize * 2;
        effect.maxParticles = 48;
        effect.burstCount = 0;
        effect.rate = 5;
        effect.playOnAwake = true;
        effect.lifetime = 6;
        effect.speed = 0.6f;
        effect.spread = 40;
        effect.area = new Vector2(ColumnWidth * 4, viewHeight);
        effect.size = look.particlesFall ? 0.12f : 0.07f;
        effect.color = look.particle;
        effect.gravity = look.particlesFall ? new Vector2(0, -0.25f) : Vector2.Zero;
        effect.sortingOrder = -5;
        return go;
    }
}
