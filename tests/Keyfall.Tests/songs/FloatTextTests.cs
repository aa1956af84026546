using System.Globalization;
using System.Text;

namespace Keyfall.Tests.songs;

public class FloatTextTests
{
    static void AssertWrittenAsTheRuntimeDoes(float value)
    {
        Span<byte> written = stackalloc byte[FloatText.MAX_LENGTH];
        int length = FloatText.Write(value, written);
        Assert.Equal(value.ToString(CultureInfo.InvariantCulture), Encoding.ASCII.GetString(written[..length]));
    }

    // Every power of two's neighbourhood holds the floats whose lower gap is half the upper one; near the powers of ten
    // the digits carry and the notation changes; the times and lengths of notes are tenths to thousands of seconds.
    [Fact]
    public void EveryKindOfFloatIsWrittenAsTheRuntimeWritesIt()
    {
        var random = new Random(3);
        for (int exponent = 0; exponent < 255; exponent++)
        {
            for (int i = 0; i < 300; i++)
            {
                uint fraction = i < 100 ? (uint)i : i < 200 ? (1u << 23) - (uint)(i - 99) : (uint)random.Next(1 << 23);
                float value = BitConverter.UInt32BitsToSingle((uint)exponent << 23 | fraction);
                AssertWrittenAsTheRuntimeDoes(value);
                AssertWrittenAsTheRuntimeDoes(-value);
            }
        }
        for (int power = -45; power <= 38; power++)
        {
            float value = float.Parse($"1E{power}", CultureInfo.InvariantCulture);
            for (int step = -50; step <= 50; step++)
                AssertWrittenAsTheRuntimeDoes(BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(value) + step));
        }
        for (int ticks = 0; ticks < 200_000; ticks += 7)
        {
            AssertWrittenAsTheRuntimeDoes(ticks * 60 / (120f * 480));
            AssertWrittenAsTheRuntimeDoes(ticks / 1000f);
            AssertWrittenAsTheRuntimeDoes(random.NextSingle() * 1000);
        }
    }
}
