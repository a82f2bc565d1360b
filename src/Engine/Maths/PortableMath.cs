namespace OrbitRally.Engine.Maths;

/// <summary>
/// Sine, cosine and arc cosine that give the same bits on every system. MathF and Math hand these
/// to the platform's C library, whose results differ in the last bits between systems, and a
/// difference of one bit in a steering turn grows into another run. Everything here is built from
/// +, −, ×, ÷ and square root, which IEEE 754 fixes to the bit, computed in double and rounded
/// once to float: the results are the correctly rounded ones all but very rarely.
/// No step may be written as a fused multiply-add (Math.FusedMultiplyAdd, MultiplyAddEstimate):
/// those round once where the written code rounds twice, and only on some processors.
/// </summary>
public static class PortableMath
{
    /// <summary>The sine of <paramref name="radians"/>; NaN for NaN and the infinities.</summary>
    public static float Sin(float radians) => (float)SinCosCore(radians, out _);

    /// <summary>The cosine of <paramref name="radians"/>; NaN for NaN and the infinities.</summary>
    public static float Cos(float radians)
    {
        SinCosCore(radians, out var cos);
        return (float)cos;
    }

    /// <summary>Sine and cosine of one angle, each the same bits as <see cref="Sin"/> and <see cref="Cos"/> give.</summary>
    public static (float Sin, float Cos) SinCos(float radians)
    {
        var sin = SinCosCore(radians, out var cos);
        return ((float)sin, (float)cos);
    }

    /// <summary>The angle in [0, π] whose cosine is <paramref name="x"/>; NaN outside [−1, 1].</summary>
    public static float Acos(float x)
    {
        if (!(x >= -1f && x <= 1f))
        {
            return float.NaN;
        }

        // acos x = 2 atan √((1 − x)/(1 + x)) keeps its accuracy over the whole range, ends included:
        // at −1 the quotient is +∞ and the arc tangent π/2. Both sums of a float and 1 are exact in double.
        double d = x;
        return (float)(2.0 * Atan(Math.Sqrt((1.0 - d) / (1.0 + d))));
    }

    private const double HalfPi = Math.PI / 2;
    private const double QuarterPi = Math.PI / 4;
    private const double TwoOverPi = 0.6366197723675814;

    // π/2 in three parts. The first two hold 25 significant bits each, so a quadrant count below
    // 2^27 times either is exact in double, and so are the two subtractions that use them.
    private const double HalfPiHigh = 1.5707963109016418; // 0x1.921fb5p+0
    private const double HalfPiMiddle = 1.5893254712295857e-08; // 0x1.110b46p-26
    private const double HalfPiLow = 6.123233995736766e-17; // the rest, rounded to double

    // Below this the three-part reduction is exact to well past float precision; above it the
    // angle is reduced with the bits of 2/π instead.
    private const float MediumAngleLimit = 134217728f; // 2^27

    /// <summary>The sine of a float angle, in double; <paramref name="cos"/> gets its cosine.</summary>
    private static double SinCosCore(float radians, out double cos)
    {
        if (!float.IsFinite(radians))
        {
            cos = double.NaN;
            return double.NaN;
        }

        double r;
        int quadrant;
        if (MathF.Abs(radians) <= (float)QuarterPi)
        {
            r = radians;
            quadrant = 0;
        }
        else if (MathF.Abs(radians) < MediumAngleLimit)
        {
            // Math.Round is IEEE round-half-even, the same everywhere.
            var k = Math.Round(radians * TwoOverPi);
            r = radians - k * HalfPiHigh - k * HalfPiMiddle - k * HalfPiLow;
            quadrant = (int)(long)k & 3;
        }
        else
        {
            r = ReduceHuge(MathF.Abs(radians), out quadrant);
            if (radians < 0f)
            {
                // sin(−x) = −sin x and cos(−x) = cos x: mirror the reduced angle and the quadrant.
                r = -r;
                quadrant = -quadrant & 3;
            }
        }

        var sin = SinNear(r);
        var c = CosNear(r);
        switch (quadrant)
        {
            case 0:
                cos = c;
                return sin;
            case 1:
                cos = -sin;
                return c;
            case 2:
                cos = -c;
                return -sin;
            default:
                cos = sin;
                return -c;
        }
    }

    private const double TwoToMinus64 = 1.0 / 18446744073709551616.0;
    private const double TwoToMinus117 = TwoToMinus64 / 9007199254740992.0;

    // The bits of 2/π after the binary point, the first 256 of them.
    private static ReadOnlySpan<ulong> TwoOverPiBits => [0xA2F9836E4E441529, 0xFC2757D1F534DDC0, 0xDB6295993C439041, 0xFE5163ABDEBBC561];

    /// <summary>
    /// Reduces a huge positive float to r in [−π/4, π/4] and the quadrant of r + quadrant·π/2 that
    /// it is congruent to. The float is a 24-bit whole number m times 2^e; bits of 2/π worth less
    /// than 2^(2−e) make m·2^e·2/π move by whole multiples of 4, which no quadrant sees, so a
    /// 128-bit window of the bits from there on gives the product modulo 4, exactly enough.
    /// </summary>
    private static double ReduceHuge(float radians, out int quadrant)
    {
        var bits = BitConverter.SingleToUInt32Bits(radians);
        var exponent = (int)(bits >> 23) - 150; // radians = mantissa · 2^exponent
        var mantissa = (bits & 0x7FFFFF) | 0x800000;
        var window = TwoOverPiWindow(exponent - 1);

        // mantissa · window · 2^−126 is the product modulo 4: its top two bits are the quadrant,
        // the rest the fraction of a quadrant. Wrapping at 2^128 drops only multiples of 4.
        var product = mantissa * window;
        var fraction = product << 2;
        var high = (long)(ulong)(fraction >> 64);
        var low = (ulong)fraction;

        // Read as signed, the fraction already rounds to the nearest quadrant: a top bit set means
        // more than half way, so the angle belongs to the next quadrant, from below.
        quadrant = (int)((ulong)(product >> 126) + ((ulong)high >> 63)) & 3;
        var turns = high * TwoToMinus64 + (long)(low >> 11) * TwoToMinus117;
        return turns * HalfPi;
    }

    /// <summary>128 bits of 2/π starting at bit <paramref name="first"/> after the binary point (1 based).</summary>
    private static UInt128 TwoOverPiWindow(int first)
    {
        var word = (first - 1) / 64;
        var shift = (first - 1) % 64;
        var bits = TwoOverPiBits;
        var a = bits[word];
        var b = bits[word + 1];
        var c = word + 2 < bits.Length ? bits[word + 2] : 0UL;
        if (shift == 0)
        {
            return new UInt128(a, b);
        }

        return new UInt128((a << shift) | (b >> (64 - shift)), (b << shift) | (c >> (64 - shift)));
    }

    // Taylor series about 0. On [−π/4, π/4] the first term left out is below 5e−17 for the sine
    // and 2e−18 for the cosine: below half an ulp of the double the series is summed in.
    private static double SinNear(double r)
    {
        var z = r * r;
        var p = -1.0 / 1307674368000;
        p = p * z + 1.0 / 6227020800;
        p = p * z - 1.0 / 39916800;
        p = p * z + 1.0 / 362880;
        p = p * z - 1.0 / 5040;
        p = p * z + 1.0 / 120;
        p = p * z - 1.0 / 6;

        // The correction of −0 is +0, and −0 + +0 would lose the sign the sine of −0 keeps.
        return r == 0.0 ? r : r + r * z * p;
    }

    private static double CosNear(double r)
    {
        var z = r * r;
        var p = 1.0 / 20922789888000;
        p = p * z - 1.0 / 87178291200;
        p = p * z + 1.0 / 479001600;
        p = p * z - 1.0 / 3628800;
        p = p * z + 1.0 / 40320;
        p = p * z - 1.0 / 720;
        p = p * z + 1.0 / 24;
        p = p * z - 0.5;
        return 1.0 + z * p;
    }

    private const double TanEighthPi = 0.41421356237309503;

    /// <summary>The arc tangent of <paramref name="t"/> ≥ 0 (+∞ included), in double.</summary>
    private static double Atan(double t)
    {
        if (t > 1.0)
        {
            return HalfPi - Atan(1.0 / t);
        }

        // Past tan(π/8), atan t = π/4 + atan((t − 1)/(t + 1)) brings the argument to below tan(π/8).
        var offset = 0.0;
        if (t > TanEighthPi)
        {
            offset = QuarterPi;
            t = (t - 1.0) / (t + 1.0);
        }

        // atan u = 2 atan(u / (1 + √(1 + u²))) halves the angle again, to below tan(π/16) ≈ 0.199,
        // where the series converges fast.
        var v = t / (1.0 + Math.Sqrt(1.0 + t * t));
        return offset + 2.0 * AtanNear(v);
    }

    // Taylor series about 0; for |v| ≤ 0.2 the first term left out is below 4e−18.
    private static double AtanNear(double v)
    {
        var z = v * v;
        var p = 1.0 / 21;
        p = p * z - 1.0 / 19;
        p = p * z + 1.0 / 17;
        p = p * z - 1.0 / 15;
        p = p * z + 1.0 / 13;
        p = p * z - 1.0 / 11;
        p = p * z + 1.0 / 9;
        p = p * z - 1.0 / 7;
        p = p * z + 1.0 / 5;
        p = p * z - 1.0 / 3;
        return v + v * z * p;
    }
}
