namespace Keyfall;

/// <summary>The numbers of a play.</summary>
public static class GameConstanst
{
    public const string PlaybackTag = "PlaybackLine";
    public const string MissTag = "MissLine";
    /// <summary>Layer mask of the tile layer (layer 8), which taps are cast against.</summary>
    public const int MainGameLayer = 256;
    public const int TileLayer = 8;
    public const string SONG_PATH_RESOURCE = "songs/";
    public const string BEAT_PATH_RESOURCE = "beat/";
    public const float scoreRate = 0.85f;
    public const float expRate = 0.65f;
    public const float coinRate = 0.25f;
    public static readonly float[] starsRecipe = [0.3f, 0.6f, 0.9f];
    public const int coinRows = 10;
    public const int relaxTileNumber = 7;
    public const float longTileNumber = 1.3f;
    public const float reviveTime = 6.0f;

    /// <summary>Half the height of the play field's view, in world units.</summary>
    public const float CameraSize = 5f;
    /// <summary>Where the playback line and the miss line sit below the camera's centre.</summary>
    public const float PlaybackLineOffset = -2.4f;
    public const float MissLineOffset = -4f;

    /// <summary>Stars for the progress through the first pass: one at 30 %, two at 60 %, three from 90 %.</summary>
    public static float CalStars(float value)
    {
        float r0 = starsRecipe[0], r1 = starsRecipe[1], r2 = starsRecipe[2];
        if (value <= r0) return value / r0;
        if (value <= r1) return 1 + (value - r0) / (r1 - r0);
        if (value <= 0.9f) return 2 + (value - r1) / (r2 - r1);
        return 3;
    }
}
