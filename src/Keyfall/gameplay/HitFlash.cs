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

    readonly SpriteRenderer[] made = new SpriteRenderer[COUNT];
    FadingQuads quads = null!;
    int next;

    public IReadOnlyList<SpriteRenderer> Quads => made;

    public void Build()
    {
        for (int i = 0; i < COUNT; i++)
        {
            made[i] = Quad.Create("Hit flash", transform, Vector3.Zero, new Vector2(SIZE, SIZE), Palette.TileHit, 5);
            made[i].cornerRadius = SIZE / 2;
            made[i].gameObject.SetActive(false);
        }
        quads = new FadingQuads(made, Palette.TileHit, ALPHA, DURATION);
    }

    /// <summary>Shows a flash at a world point, taking the place of the oldest when all are showing.</summary>
    public void Flash(Vector2 at)
    {
        quads[next].transform.position = new Vector3(at.X, at.Y, -1);
        quads.Show(next);
        next = (next + 1) % COUNT;
    }

    protected internal override void Update() => quads.Step(Time.deltaTime);
}
