using System.Numerics;

namespace Keyfall.Platform;

/// <summary>Ray casts and point queries over the box colliders, and trigger contacts.</summary>
public static class Physics2D
{
    public const int AllLayers = ~0;

    /// <summary>
    /// The first collider on a layer of the mask that a ray from origin meets within distance;
    /// a collider that holds the origin is met at once.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        Vector2 dir = direction.LengthSquared() > 0 ? Vector2.Normalize(direction) : Vector2.Zero;
        RaycastHit2D best = default;
        float bestDistance = float.PositiveInfinity;
        foreach (var collider in Engine.Current.colliders)
        {
            if ((layerMask & (1 << collider.gameObject.layer)) == 0) continue;
            if (RayMeets(collider.bounds, origin, dir, distance, out float t) && t < bestDistance)
            {
                bestDistance = t;
                best = new RaycastHit2D(collider, origin + dir * t, t);
            }
        }
        return best;
    }

    /// <summary>The collider on a layer of the mask that holds the point, nearest to the viewer (smallest z).</summary>
    public static BoxCollider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        BoxCollider2D? best = null;
        float bestZ = float.PositiveInfinity;
        foreach (var collider in Engine.Current.colliders)
        {
            if ((layerMask & (1 << collider.gameObject.layer)) == 0 || !collider.OverlapPoint(point)) continue;
            float z = collider.transform.position.Z;
            if (z < bestZ)
            {
                bestZ = z;
                best = collider;
            }
        }
        return best;
    }

    static bool RayMeets(Rect box, Vector2 origin, Vector2 dir, float maxDistance, out float t)
    {
        float tMin = 0, tMax = maxDistance;
        t = 0;
        if (!Slab(origin.X, dir.X, box.x, box.xMax, ref tMin, ref tMax)) return false;
        if (!Slab(origin.Y, dir.Y, box.y, box.yMax, ref tMin, ref tMax)) return false;
        t = tMin;
        return true;
    }

    static bool Slab(float o, float d, float min, float max, ref float tMin, ref float tMax)
    {
        if (d == 0) return o >= min && o <= max;
        float t1 = (min - o) / d, t2 = (max - o) / d;
        if (t1 > t2) (t1, t2) = (t2, t1);
        tMin = MathF.Max(tMin, t1);
        tMax = MathF.Min(tMax, t2);
        return tMin <= tMax;
    }

    /// <summary>Reports trigger contacts that began or ended since the last frame.</summary>
    internal static void StepTriggers(List<BoxCollider2D> colliders)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var trigger = colliders[i];
            if (!trigger.isTrigger) continue;
            Rect area = trigger.bounds;
            for (int j = 0; j < colliders.Count; j++)
            {
                var other = colliders[j];
                if (other == trigger) continue;
                bool overlaps = area.Overlaps(other.bounds);
                if (overlaps && trigger.touching.Add(other)) Notify(trigger, other, true);
                else if (!overlaps && trigger.touching.Remove(other)) Notify(trigger, other, false);
            }
        }
    }

    /// <summary>A collider that goes away ends its contacts, telling both sides.</summary>
    internal static void EndContacts(BoxCollider2D gone)
    {
        foreach (var other in gone.touching) Notify(gone, other, false, alsoGone: true);
        gone.touching.Clear();
        foreach (var trigger in gone.gameObject.engine.colliders)
            if (trigger.touching.Remove(gone)) Notify(trigger, gone, false);
    }

    static void Notify(BoxCollider2D trigger, BoxCollider2D other, bool enter, bool alsoGone = false)
    {
        SendContact(trigger.gameObject, other, enter, alsoGone);
        SendContact(other.gameObject, trigger, enter, false);
    }

    static void SendContact(GameObject target, BoxCollider2D other, bool enter, bool targetGone)
    {
        if (!targetGone && !target.activeInHierarchy) return;
        var list = target.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].destroyed) continue;
            if (enter) list[i].OnTriggerEnter2D(other);
            else list[i].OnTriggerExit2D(other);
        }
    }
}
