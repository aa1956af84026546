using System.Numerics;
using Keyfall.Platform;

namespace Keyfall;

/// <summary>A short round flash where a tile was hit; a few quads made once and handed out in turn, so a press makes nothing.</summary>
public class HitFlash : Component
{
    public const float DURATION = 0.15f;
    const float ALPHA = 0.85f;
    const float SIZE = 0.8f;
    // More than the presses that can fall within one flash: four keys and a click.
    const int COUNT = 8;

    readonly SpriteRenderer[] quads = new SpriteRenderer[COUNT];
    readonly float[] left = new float[COUNT];
    int next;

    public IReadOnlyList<SpriteRenderer> Quads => quads;

    public void Build()
    {
        for (int i = 0; i < COUNT; i++)
        {
            quads[i] = Quad.Create("Hit flash", transform, Vector3.Zero, new Vector2(SIZE, SIZE), Palette.TileHit, 5);
            quads[i].cornerRadius = SIZE / 2;
            quads[i].gameObject.SetActive(false);
        }
    }

    /// <summary>Shows a flash at a world point, taking the place of the oldest when all are showing.</summary>
    public void Flash(Vector2 at)
    {
        var quad = quads[next];
        left[next] = DURATION;
        next = (next + 1) % COUNT;
        quad.transform.position = new Vector3(at.X, at.Y, -1);
        quad.color = Palette.TileHit.WithAlpha(ALPHA);
        quad.gameObject.SetActive(true);
    }

    protected internal override void Update()
    {
        for (int i = 0; i < COUNT; i++)
        {
            if (left[i] <= 0) continue;
            left[i] -= Time.deltaTime;
            if (left[i] <= 0) quads[i].gameObject.SetActive(false);
            else quads[i].color = Palette.TileHit.WithAlpha(ALPHA * left[i] / DURATION);
        }
    }
}
