namespace Keyfall;

/// <summary>One note of a track: where it starts (in ticks and in seconds), which key, how long and how loud.</summary>
public class Note
{
    public string? name;
    public long absoluteTime;
    public float time;
    public int key;
    public float length;
    public float velocity;

    public Note(string? name, long absoluteTime, float time, int key, float length, float velocity)
    {
        this.name = name;
        this.absoluteTime = absoluteTime;
        this.time = time;
        this.key = key;
        this.length = length;
        this.velocity = velocity;
    }

    public Note Clone() => new(name, absoluteTime, time, key, length, velocity);
}
