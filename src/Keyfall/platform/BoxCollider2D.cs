using System.Numerics;

namespace Keyfall.Platform;

/// <summary>A rectangular collision area, axis-aligned, of size × scale around offset.</summary>
public class BoxCollider2D : Component
{
    public Vector2 size = Vector2.One;
    public Vector2 offset;
    /// <summary>A trigger reports the colliders it starts and stops overlapping.</summary>
    public bool isTrigger;

    internal readonly HashSet<BoxCollider2D> touching = new();

    public Rect bounds
    {
        get
        {
            Vector3 center = transform.TransformPoint(new Vector3(offset, 0));
            Vector3 scale = transform.lossyScale;
            return Rect.FromCenter(new Vector2(center.X, center.Y), new Vector2(size.X * MathF.Abs(scale.X), size.Y * MathF.Abs(scale.Y)));
        }
    }

    public bool OverlapPoint(Vector2 point) => bounds.Contains(point);

    protected internal override void OnEnable() => gameObject.engine.colliders.Add(this);

    protected internal override void OnDisable()
    {
        gameObject.engine.colliders.Remove(this);
        Physics2D.EndContacts(this);
    }
}
