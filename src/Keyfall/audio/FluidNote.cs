namespace Keyfall;

public partial class SongPlayer
{
    /// <summary>A synthesizer note still sounding: its channel, key, start (unscaled frame time) and length in seconds.</summary>
    public struct FluidNote(int chanel, int key, float startTime, float length)
    {
        public int chanel = chanel;
        public int key = key;
        public float startTime = startTime;
        public float length = length;
    }
}
