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

    const int LANES = 4;

    FadingQuads quads = null!;

    /// <summary>Makes the lanes' quads across a view of the given size, hidden.</summary>
    public void Build(float viewWidth, float viewHeight)
    {
        float laneWidth = viewWidth / LANES;
        var lanes = new SpriteRenderer[LANES];
        for (int lane = 0; lane < LANES; lane++)
        {
            var at = new Vector3(laneWidth * (lane + 0.5f) - viewWidth / 2, 0, 2);
            lanes[lane] = Quad.Create("Wrong lane " + (lane + 1), transform, at, new Vector2(laneWidth, viewHeight), Palette.Danger, -5);
            lanes[lane].gameObject.SetActive(false);
        }
        quads = new FadingQuads(lanes, Palette.Danger, ALPHA, DURATION);
    }

    public bool Showing(int lane) => quads.Showing(lane);

    public void Flash(int lane, float hold = 0) => quads.Show(lane, hold);

    protected internal override void Update() => quads.Step(Time.deltaTime);
}
