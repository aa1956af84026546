using System.Numerics;

namespace Keyfall.Platform;

/// <summary>What a ray met: none when <see cref="collider"/> is null.</summary>
public readonly record struct RaycastHit2D(BoxCollider2D? collider, Vector2 point, float distance)
{
    public Transform? transform => collider?.transform;
    public static implicit operator bool(RaycastHit2D hit) => hit.collider != null;
}
