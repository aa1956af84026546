/*
 * Makes a game object under a parent, at a position local to that parent, and gives it a sized and
 * coloured sprite renderer. The renderer is returned so that callers can go on to set its pivot,
 * corner radius or tag.
 */
using System.Numerics;
using Keyfall.Platform;

namespace Keyfall;

/// <summary>Plain coloured rectangles in a world: backgrounds, lane dividers, lines.</summary>
public static class Quad
{
    public static SpriteRenderer Create(string name, Transform parent, Vector3 at, Vector2 size, Color color, int order, int layer = 0)
    {
        var go = new GameObject(name, parent) { layer = layer };
        go.transform.localPosition = at;
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.size = size;
        sprite.color = color;
        sprite.sortingOrder = order;
        return sprite;
    }
}
