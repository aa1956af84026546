using System.Numerics;
using Keyfall.Platform;

namespace Keyfall;

/// <summary>
/// A red glow over a lane whose key was pressed with no tile due; one quad per lane, made once.
/// It may be held at full strength first, so that the lane that lost the play stays red through the rewind.
/// </summary>
public class LaneFlash : Component
{
    /// <summary>How long the glow takes to fade out.</summary>
    public const float DURATION = 0.4f;
    const float ALPHA = 0.6f;

    readonly SpriteRenderer[] quads = new SpriteRenderer[4];
    readonly float[] left = new float[4];

    /// <summary>Makes the lanes' quads across a view of the given size, hidden.</summary>
    public void Build(float viewWidth, float viewHeight)
    {
        float laneWidth = viewWidth / quads.Length;
        for (int lane = 0; lane < quads.Length; lane++)
        {
            var at = new Vector3(laneWidth * (lane + 0.5f) - viewWidth / 2, 0, 2);
            quads[lane] = Quad.Create("Wrong lane " + (lane + 1), transform, at, new Vector2(laneWidth, viewHeight), Palette.Danger, -5);
            quads[lane].gameObject.SetActive(false);
        }
    }

    public bool Showing(int lane) => quads[lane].gameObject.activeSelf;

    public void Flash(int lane, float hold = 0)
    {
        left[lane] = hold + DURATION;
        quads[lane].gameObject.SetActive(true);
        quads[lane].color = Palette.Danger.WithAlpha(ALPHA);
    }

    protected internal override void Update()
    {
        for (int lane = 0; lane < quads.Length; lane++)
        {
            if (left[lane] <= 0) continue;
            left[lane] -= Time.deltaTime;
            if (left[lane] <= 0) quads[lane].gameObject.SetActive(false);
            else quads[lane].color = Palette.Danger.WithAlpha(ALPHA * MathF.Min(1, left[lane] / DURATION));
        }
    }
}
