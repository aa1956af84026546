/*
 * Stores values relative to the parent and works out world values on each read by walking up the
 * parent chain, so a change to an ancestor shows in its descendants at once. Points go to world
 * space by scale, then rotation, then translation; InverseTransformPoint undoes these in reverse
 * order. SetParent keeps the parent reference and the parent's child list in step.
 */
using System.Numerics;

namespace Keyfall.Platform;

/// <summary>Position, rotation about z (degrees) and scale of a scene object, relative to its parent.</summary>
public sealed class Transform
{
    public readonly GameObject gameObject;
    public Vector3 localPosition;
    public Vector3 localScale = Vector3.One;
    public float localRotationZ;

    Transform? parentTransform;
    internal readonly List<Transform> children = new();

    internal Transform(GameObject owner) => gameObject = owner;

    public Transform? parent => parentTransform;
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>Re-parents, keeping the local values (the way the game places its pooled tiles).</summary>
    public void SetParent(Transform? newParent)
    {
        if (newParent == parentTransform) return;
        // Checked before either child list changes, so a throw leaves the tree as it was. A cycle
        // would make the recursive world getters run without end.
        for (var p = newParent; p != null; p = p.parentTransform)
            if (p == this) throw new InvalidOperationException("A transform cannot be its own ancestor.");
        parentTransform?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);
        gameObject.RefreshActiveInHierarchy();
    }

    public Vector3 lossyScale => parentTransform == null ? localScale : localScale * parentTransform.lossyScale;

    public float rotationZ => localRotationZ + (parentTransform?.rotationZ ?? 0f);

    public Vector3 position
    {
        get => parentTransform == null ? localPosition : parentTransform.TransformPoint(localPosition);
        set => localPosition = parentTransform == null ? value : parentTransform.InverseTransformPoint(value);
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Vector3 scaled = local * lossyScale;
        Vector2 rotated = Rotate(new Vector2(scaled.X, scaled.Y), rotationZ);
        return position + new Vector3(rotated, scaled.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 d = world - position;
        Vector2 unrotated = Rotate(new Vector2(d.X, d.Y), -rotationZ);
        Vector3 s = lossyScale;
        return new Vector3(Divide(unrotated.X, s.X), Divide(unrotated.Y, s.Y), Divide(d.Z, s.Z));
    }

    /// <summary>
    /// A zero scale cannot be undone, so that axis gives 0 instead of infinity or NaN.
    /// </summary>
    static float Divide(float v, float s) => s == 0 ? 0 : v / s;

    /// <summary>
    /// With y upwards, positive degrees turn anticlockwise: (1, 0) by 90 gives about (0, 1).
    /// </summary>
    static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0) return v;
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
