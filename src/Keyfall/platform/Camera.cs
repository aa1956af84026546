using System.Numerics;

namespace Keyfall.Platform;

/// <summary>
/// An orthographic camera looking along +z. It shows the world rectangle of height
/// 2 × orthographicSize around its position, in its viewport part of the play area.
/// </summary>
public class Camera : Component
{
    public float orthographicSize = 5f;
    /// <summary>Part of the play area it draws into, in 0..1.</summary>
    public Rect rect = new(0, 0, 1, 1);
    /// <summary>Cameras draw in ascending depth; pointer notices ask the deepest first.</summary>
    public float depth;
    public int cullingMask = ~0;
    /// <summary>When set, the camera fills its viewport with this colour before drawing.</summary>
    public Color? backgroundColor;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            foreach (var c in Engine.Current.cameras)
                if (c.isActiveAndEnabled && c.gameObject.tag == "MainCamera") return c;
            return null;
        }
    }

    public Rect pixelRect
    {
        get
        {
            Rect area = gameObject.engine.playArea;
            return new(rect.x * area.width, rect.y * area.height, rect.width * area.width, rect.height * area.height);
        }
    }

    public float aspect => pixelRect.height <= 0 ? 1 : pixelRect.width / pixelRect.height;

    /// <summary>World units per screen pixel.</summary>
    float UnitsPerPixel => pixelRect.height <= 0 ? 0 : orthographicSize * 2 / pixelRect.height;

    public float PixelsPerUnit => orthographicSize <= 0 ? 0 : pixelRect.height / (orthographicSize * 2);

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Rect p = pixelRect;
        Vector3 pos = transform.position;
        float k = UnitsPerPixel;
        return new Vector3(pos.X + (screen.X - p.center.X) * k, pos.Y + (screen.Y - p.center.Y) * k, screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Rect p = pixelRect;
        Vector3 pos = transform.position;
        float k = UnitsPerPixel;
        if (k == 0) return Vector3.Zero;
        return new Vector3(p.center.X + (world.X - pos.X) / k, p.center.Y + (world.Y - pos.Y) / k, world.Z - pos.Z);
    }

    public bool Sees(int layer) => (cullingMask & (1 << layer)) != 0;

    protected internal override void OnEnable() => gameObject.engine.cameras.Add(this);
    protected internal override void OnDisable() => gameObject.engine.cameras.Remove(this);
}
