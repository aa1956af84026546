using System.Numerics;

namespace Keyfall.Platform.UI;

/// <summary>Where a widget's own coordinates land on the canvas: canvas point = offset + scale × local point.</summary>
internal readonly struct Placement(Vector2 offset, Vector2 scale)
{
    public static readonly Placement Identity = new(Vector2.Zero, Vector2.One);

    public readonly Vector2 offset = offset;
    public readonly Vector2 scale = scale;

    /// <summary>The canvas rectangle of a widget of this size whose own origin is its bottom-left corner.</summary>
    public Rect RectOf(Vector2 size) => new(offset.X, offset.Y, size.X * scale.X, size.Y * scale.Y);
}
