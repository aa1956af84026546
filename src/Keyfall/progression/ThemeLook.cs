using Keyfall.Platform;

namespace Keyfall;

/// <summary>The colours of a theme's play field: drawn, not pictures.</summary>
public class ThemeLook
{
    public Color backgroundTop;
    public Color backgroundBottom;
    public Color tile;
    public Color longTile;
    public Color fill;
    public Color cap;
    public Color divider;
    public Color particle;
    /// <summary>Particles fall (snow) instead of rising (sparks, stars).</summary>
    public bool particlesFall;
    public Color text;
}
