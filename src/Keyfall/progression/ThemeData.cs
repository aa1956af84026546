using Keyfall.Platform;

namespace Keyfall;

/// <summary>One theme: its resource folder, price in coins and tile height.</summary>
public class ThemeData(string id, int price, float singleTileHeight, Color primaryColor)
{
    public string id = id;
    public int price = price;
    public float singleTileHeight = singleTileHeight;
    public Color primaryColor = primaryColor;
}
