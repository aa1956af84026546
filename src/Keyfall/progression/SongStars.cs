namespace Keyfall;

/// <summary>The best stars of one song.</summary>
public class SongStars(int id, int stars)
{
    public int id = id;
    public int stars = stars;
}
