namespace Keyfall;

/// <summary>
/// A steady count of clicks for finding the audio offset, and the presses made to it. The offset it
/// proposes is the median of how late each press came after its click, leaving out the first beats,
/// in which the player is still finding the beat.
/// </summary>
public sealed class CalibrationCount
{
    public const int BEATS = 16, IGNORED_BEATS = 4;
    public const float BEAT_SECONDS = 60f / 100f;
    /// <summary>Silence before the first click, so the player can get ready.</summary>
    public const float LEAD_SECONDS = 1f;

    readonly List<float> clicks = new();
    readonly List<float> presses = new();
    float firstClickAt;

    public int Clicks => clicks.Count;

    public void Start(float now)
    {
        clicks.Clear();
        presses.Clear();
        firstClickAt = now + LEAD_SECONDS;
    }

    /// <summary>Whether the next click is due by now; a due click counts as sounded now.</summary>
    public bool ClickDue(float now)
    {
        if (clicks.Count == BEATS || now < firstClickAt + clicks.Count * BEAT_SECONDS) return false;
        clicks.Add(now);
        return true;
    }

    public void Press(float now) => presses.Add(now);

    /// <summary>The last click has sounded and had a beat's time to be answered.</summary>
    public bool Finished(float now) => clicks.Count == BEATS && now >= clicks[^1] + BEAT_SECONDS;

    /// <summary>
    /// The proposed offset in whole milliseconds, within the setting's range, or none when no counted
    /// beat was answered. A press answers the click less than half a beat from it; a beat with no press is left out.
    /// </summary>
    public int? ProposedMilliseconds()
    {
        var lateness = new List<float>();
        foreach (float click in clicks.Skip(IGNORED_BEATS))
        {
            int answer = presses.FindIndex(p => MathF.Abs(p - click) < BEAT_SECONDS / 2);
            if (answer >= 0) lateness.Add(presses[answer] - click);
        }
        if (lateness.Count == 0) return null;
        lateness.Sort();
        int middle = lateness.Count / 2;
        float median = lateness.Count % 2 == 1 ? lateness[middle] : (lateness[middle - 1] + lateness[middle]) / 2;
        return Math.Clamp((int)MathF.Round(median * 1000), AudioOffset.MIN_MS, AudioOffset.MAX_MS);
    }
}
