using System.Buffers.Text;
using System.Globalization;
using System.Numerics;

namespace Keyfall;

/// <summary>
/// Writes a float in UTF-8 as <c>float.TryFormat</c> does with the invariant culture: the fewest digits that read
/// back as the same float, the nearest such when there are several, in plain notation from 1E-04 up to below 1E+09
/// and as d.dddE±XX outside. Numbers from about 6E-08 up to 2^24, nearly every number of a song, are worked out here
/// in 64-bit integers, several times faster than by the runtime; the rest are left to the runtime.
/// </summary>
internal static class FloatText
{
    const int MANTISSA_BITS = 23;
    const int EXPONENT_BIAS = 127;
    // Powers of 5 up to this one times a mantissa of 26 bits still fit 64 bits.
    const int MAX_POWER_OF_5 = 16;
    static readonly ulong[] PowersOf5 = Enumerable.Range(0, MAX_POWER_OF_5 + 1).Select(i => (ulong)BigInteger.Pow(5, i)).ToArray();

    /// <summary>The longest text written: a sign, nine digits, a point and an exponent of three figures.</summary>
    public const int MAX_LENGTH = 16;

    /// <summary>Writes a finite <paramref name="value"/> at the start of <paramref name="destination"/>, which holds at least <see cref="MAX_LENGTH"/> bytes; returns the bytes written.</summary>
    public static int Write(float value, Span<byte> destination)
    {
        uint bits = BitConverter.SingleToUInt32Bits(value);
        // A whole number below 2^24, such as a velocity, is its own shortest text.
        if (bits >> 31 == 0 && value < 1 << 24 && (uint)value == value)
        {
            Utf8Formatter.TryFormat((uint)value, destination, out int written);
            return written;
        }
        uint fraction = bits & ((1u << MANTISSA_BITS) - 1);
        int exponent = (int)(bits >> MANTISSA_BITS) & 0xFF;
        // The value is m2 x 2^(e2 + 2); the numbers in reach of it lie between mm and mp times 2^e2.
        uint m2 = exponent == 0 ? fraction : fraction | (1u << MANTISSA_BITS);
        int e2 = (exponent == 0 ? 1 : exponent) - EXPONENT_BIAS - MANTISSA_BITS - 2;
        if (m2 == 0) return Written(value, destination);
        // Scaled by 10^q, the gap between mm and mp spans at least ten units, so the number gets at least one digit fewer.
        int q = (int)Math.Ceiling(-e2 * 0.3010299956639812) + 1;
        if (-e2 < 2 || q > MAX_POWER_OF_5) return Written(value, destination);

        // A number exactly on the edge of the gap reads back as this float when its mantissa is even, the runtime's reading rounding to even.
        bool acceptBounds = (m2 & 1) == 0;
        ulong mv = 4ul * m2, mp = mv + 2, mm = mv - 1 - (fraction != 0 || exponent <= 1 ? 1ul : 0ul);
        // x x 2^e2 x 10^q = x x 5^q / 2^shift, floored, and whether the flooring dropped anything.
        int shift = -e2 - q;
        ulong power = PowersOf5[q];
        ulong mask = (1ul << shift) - 1;
        ulong vr = mv * power >> shift, vp = mp * power >> shift, vm = mm * power >> shift;
        bool vrIsTrailingZeros = (mv * power & mask) == 0;
        bool vmIsTrailingZeros = acceptBounds && (mm * power & mask) == 0;
        if (!acceptBounds && (mp * power & mask) == 0) vp--;

        int removed = 0;
        uint lastRemovedDigit = 0;
        // A digit goes while two numbers of the gap still differ before it, or while the lower edge, which may be
        // written, ends in a zero (once vp and vm share all but their last digit, they go on doing so).
        while (vp / 10 > vm / 10 || (vmIsTrailingZeros && vm % 10 == 0))
        {
            vmIsTrailingZeros &= vm % 10 == 0;
            vrIsTrailingZeros &= lastRemovedDigit == 0;
            lastRemovedDigit = (uint)(vr % 10);
            vr /= 10;
            vp /= 10;
            vm /= 10;
            removed++;
        }
        // Exactly half way rounds to an even last digit.
        if (vrIsTrailingZeros && lastRemovedDigit == 5 && vr % 2 == 0) lastRemovedDigit = 4;
        uint digits = (uint)vr + ((vr == vm && !vmIsTrailingZeros) || lastRemovedDigit >= 5 ? 1u : 0u);
        return Layout(value < 0, digits, removed - q, destination);
    }

    static int Written(float value, Span<byte> destination)
    {
        value.TryFormat(destination, out int written, default, CultureInfo.InvariantCulture);
        return written;
    }

    /// <summary>Writes <paramref name="digits"/> x 10^<paramref name="exponent"/> as the runtime lays a number out.</summary>
    static int Layout(bool negative, uint digits, int exponent, Span<byte> destination)
    {
        int at = 0;
        if (negative) destination[at++] = (byte)'-';
        // The digits are written one place on, then moved about the point.
        Utf8Formatter.TryFormat(digits, destination[(at + 1)..], out int count);
        Span<byte> written = destination.Slice(at + 1, count);
        int point = exponent + count - 1;
        // Below 2^24 the plain notation reaches up; below 1E-04 the other one starts.
        if (point < -4)
        {
            destination[at] = written[0];
            if (count > 1) destination[at + 1] = (byte)'.';
            at += count > 1 ? count + 1 : 1;
            // Worked out here, a number is at least 1E-08: its exponent has one figure, written as two.
            destination[at++] = (byte)'E';
            destination[at++] = (byte)'-';
            destination[at++] = (byte)'0';
            destination[at++] = (byte)('0' - point);
        }
        else if (point >= count - 1)
        {
            written.CopyTo(destination[at..]);
            at += count;
            for (int i = count - 1; i < point; i++) destination[at++] = (byte)'0';
        }
        else if (point >= 0)
        {
            written[..(point + 1)].CopyTo(destination[at..]);
            destination[at + point + 1] = (byte)'.';
            at += count + 1;
        }
        else
        {
            written.CopyTo(destination[(at + 1 - point)..]);
            destination[at++] = (byte)'0';
            destination[at++] = (byte)'.';
            for (int i = -1; i > point; i--) destination[at++] = (byte)'0';
            at += count;
        }
        return at;
    }
}
