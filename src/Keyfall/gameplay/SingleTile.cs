using System.Numerics;
using Keyfall.Platform;

namespace Keyfall;

/// <summary>A tap tile: pressed, it fades and grows a little; it hands over its point when the pointer leaves it.</summary>
public class SingleTile : TileObject
{
    public override void Press(int touchIndex)
    {
        base.Press(0);
        Hide();
        GrowBy(transform, 1.05f, 0.1f);
        ScoreEarned = 1;
    }

    public override void SetWidth(float width)
    {
        base.SetWidth(width);
        originScale = new Vector2(width, width);
    }

    public override void Reset()
    {
        base.Reset();
        Tweens.Kill(transform);
        sprite.color = new Color(1, 1, 1, 1) * BodyTint;
        transform.localScale = new Vector3(originScale.X, originScale.Y, 0);
    }

    public override void Hide() => sprite.color = new Color(1, 1, 1, 0.4f) * BodyTint;

    /// <summary>The theme's colour of the body, which the white of a fresh tile and the faded white of a pressed one tint.</summary>
    public Color BodyTint = Color.white;

    protected internal override void OnPointerExit() => OnRelease?.Invoke(this);
}
