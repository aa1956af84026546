namespace Keyfall;

/// <summary>The level table: entry k (from 1) is the experience at which level k begins.</summary>
public class LevelDatabase
{
    public int[] expDatabases = [];
}
