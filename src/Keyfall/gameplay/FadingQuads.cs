using Keyfall.Platform;

namespace Keyfall;

/// <summary>
/// Quads made once that are shown at full strength, held a while if asked, then faded out and
/// hidden: the play's short flashes, with nothing made per press.
/// </summary>
public sealed class FadingQuads(SpriteRenderer[] quads, Color color, float alpha, float fadeTime)
{
    readonly float[] left = new float[quads.Length];

    public SpriteRenderer this[int i] => quads[i];

    public bool Showing(int i) => quads[i].gameObject.activeSelf;

    public void Show(int i, float hold = 0)
    {
        left[i] = hold + fadeTime;
        quads[i].color = color.WithAlpha(alpha);
        quads[i].gameObject.SetActive(true);
    }

    /// <summary>One frame of fading.</summary>
    public void Step(float dt)
    {
        for (int i = 0; i < quads.Length; i++)
        {
            if (left[i] <= 0) continue;
            left[i] -= dt;
            if (left[i] <= 0) quads[i].gameObject.SetActive(false);
            else quads[i].color = color.WithAlpha(alpha * MathF.Min(1, left[i] / fadeTime));
        }
    }
}
