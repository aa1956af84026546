using System.Numerics;
using Keyfall.Platform;

namespace Keyfall;

/// <summary>A soft band at the bottom of each lane, lit for as long as the lane's key or a gamepad button of it is held; one quad per lane, made once.</summary>
public class LaneLight : Component
{
    const float ALPHA = 0.45f;

    readonly SpriteRenderer[] quads = new SpriteRenderer[4];

    /// <summary>The lane keys in lane order, handed over by the play once it has read them from the settings.</summary>
    public KeyCode[] keys = [];

    /// <summary>Makes the lanes' bands across a view of the given width, from its bottom up to the given height, dark.</summary>
    public void Build(float viewWidth, float bottom, float top)
    {
        float laneWidth = viewWidth / quads.Length;
        for (int lane = 0; lane < quads.Length; lane++)
        {
            var at = new Vector3(laneWidth * (lane + 0.5f) - viewWidth / 2, bottom, 2);
            quads[lane] = Quad.Create("Held lane " + (lane + 1), transform, at, new Vector2(laneWidth, top - bottom), Palette.HeldLane.WithAlpha(ALPHA), -4);
            quads[lane].pivot = new Vector2(0.5f, 0);
            quads[lane].gameObject.SetActive(false);
        }
    }

    public bool Lit(int lane) => quads[lane].gameObject.activeSelf;

    protected internal override void Update()
    {
        for (int lane = 0; lane < keys.Length; lane++)
        {
            bool held = Game.LaneHeld(keys[lane], lane);
            if (held != Lit(lane)) quads[lane].gameObject.SetActive(held);
        }
    }
}
