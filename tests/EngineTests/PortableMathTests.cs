using System.Text.RegularExpressions;
using OrbitRally.Engine.Maths;

namespace OrbitRally.Tests.EngineTests;

/// <summary>
/// The bits every system must give. The expected values are the correctly rounded floats of the
/// exact sine, cosine and arc cosine (worked out to 300 bits), so a system that passes here turns,
/// spawns and steers exactly as every other one that passes.
/// </summary>
public class PortableMathTests
{
    // Angle, sine bits, cosine bits: small and huge, both signs, either side of each quadrant edge
    // and of the limit where the reduction changes method, and the largest float.
    public static TheoryData<float, uint, uint> SineAndCosineBits => new()
    {
        { 0f, 0x00000000u, 0x3F800000u },
        { -0f, 0x80000000u, 0x3F800000u },
        { 1e-30f, 0x0DA24260u, 0x3F800000u },
        { 0.5f, 0x3EF57744u, 0x3F60A940u },
        { -0.7853982f, 0xBF3504F3u, 0x3F3504F3u },
        { 0.7853982f, 0x3F3504F3u, 0x3F3504F3u },
        { 1f, 0x3F576AA4u, 0x3F0A5140u },
        { 1.5707964f, 0x3F800000u, 0xB33BBD2Eu },
        { 2f, 0x3F68C7B7u, 0xBED51133u },
        { 3.1415927f, 0xB3BBBD2Eu, 0xBF800000u },
        { -3.1415927f, 0x33BBBD2Eu, 0xBF800000u },
        { 4.712389f, 0xBF800000u, 0x324CDE2Eu },
        { 6.2831855f, 0x343BBD2Eu, 0x3F800000u },
        { 10f, 0xBF0B44F8u, 0xBF56CD64u },
        { -100f, 0x3F01A12Eu, 0x3F5CC0EEu },
        { 1000.5f, 0x3F7ECA46u, 0x3DC6DFFCu },
        { 12345.678f, 0xBF344B08u, 0x3F35BE20u },
        { 1e6f, 0xBEB33259u, 0x3F6FCEFDu },
        { 16777216f, 0xBF47917Cu, 0x3F2056B4u },
        { 134217720f, 0xBF072942u, 0xBF59692Bu },
        { 134217728f, 0xBF436E65u, 0x3F255B29u },
        { 1e10f, 0xBEF99A64u, 0x3F5F84C5u },
        { -1e20f, 0xBF281569u, 0x3F411723u },
        { float.MaxValue, 0xBF0599B3u, 0x3F5A5F96u },
    };

    [Theory]
    [MemberData(nameof(SineAndCosineBits))]
    public void SineAndCosineGiveTheCorrectlyRoundedBits(float radians, uint sinBits, uint cosBits)
    {
        Assert.Equal(sinBits, BitConverter.SingleToUInt32Bits(PortableMath.Sin(radians)));
        Assert.Equal(cosBits, BitConverter.SingleToUInt32Bits(PortableMath.Cos(radians)));
        var (sin, cos) = PortableMath.SinCos(radians);
        Assert.Equal(sinBits, BitConverter.SingleToUInt32Bits(sin));
        Assert.Equal(cosBits, BitConverter.SingleToUInt32Bits(cos));
    }

    public static TheoryData<float, uint> ArcCosineBits => new()
    {
        { -1f, 0x40490FDBu },
        { -0.99999994f, 0x40490A32u },
        { -0.5f, 0x40060A92u },
        { -1e-20f, 0x3FC90FDBu },
        { 0f, 0x3FC90FDBu },
        { 0.25f, 0x3FA8B807u },
        { 0.5f, 0x3F860A92u },
        { 0.70710677f, 0x3F490FDBu },
        { 0.9f, 0x3EE6ECFEu },
        { 0.99999994f, 0x39B504F3u },
        { 1f, 0x00000000u },
    };

    [Theory]
    [MemberData(nameof(ArcCosineBits))]
    public void ArcCosineGivesTheCorrectlyRoundedBits(float x, uint bits) =>
        Assert.Equal(bits, BitConverter.SingleToUInt32Bits(PortableMath.Acos(x)));

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void NoAngleAtAllHasNoSineOrCosine(float radians)
    {
        Assert.True(float.IsNaN(PortableMath.Sin(radians)));
        Assert.True(float.IsNaN(PortableMath.Cos(radians)));
    }

    [Theory]
    [InlineData(1.0000001f)]
    [InlineData(-1.0000001f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ArcCosineOutsideItsRangeIsNaN(float x) => Assert.True(float.IsNaN(PortableMath.Acos(x)));

    [Fact]
    public void EveryAngleStaysWithinOneUlpOfTheDoublePrecisionReference()
    {
        // Random angles of every size, and every magnitude of float up to the largest: the table
        // above pins chosen points, this catches a wrong quadrant or reduction anywhere between.
        var random = new Random(11);
        for (var i = 0; i < 20000; i++)
        {
            var radians = i % 2 == 0
                ? (float)(random.NextDouble() * 40.0 - 20.0)
                : BitConverter.Int32BitsToSingle(random.Next(0, 0x7F800000)) * (random.Next(2) * 2 - 1);
            AssertWithinOneUlp(Math.Sin(radians), PortableMath.Sin(radians), radians);
            AssertWithinOneUlp(Math.Cos(radians), PortableMath.Cos(radians), radians);

            var x = (float)(random.NextDouble() * 2.0 - 1.0);
            AssertWithinOneUlp(Math.Acos(x), PortableMath.Acos(x), x);
        }
    }

    // Where a run is decided: the car's drive and gravity, spawning, the cameras the rules read,
    // the bot, and the engine's placements, physics and maths under them.
    private static readonly string[] RuleFolders =
        ["src/Engine/Core", "src/Engine/Maths", "src/Engine/Physics", "src/Game/gameplay", "src/Game/camera"];

    // The platform's C library behind MathF and Math, and System.Numerics helpers that call it
    // or fuse multiply-adds where the processor can.
    private static readonly Regex PlatformMaths = new(
        @"\b(MathF?|float|double)\.(Sin|Cos|Tan|SinCos|Asin|Acos|Atan|Atan2|Sinh|Cosh|Tanh|Exp|Pow|Log|Log2|Log10|Cbrt|FusedMultiplyAdd|MultiplyAddEstimate)\("
        + @"|\bQuaternion\.(Slerp|Lerp|CreateFromAxisAngle|CreateFromYawPitchRoll)\(|\bMatrix4x4\.CreateRotation\w*\(|\bVector[234]\.(Lerp|FusedMultiplyAdd|MultiplyAddEstimate)\(");

    [Fact]
    public void NothingThatDecidesARunTakesItsMathsFromThePlatform()
    {
        var offenders = RuleFolders
            .SelectMany(RepositoryFiles.CSharpUnder)
            .SelectMany(path => File.ReadLines(path).Select((line, index) => (path, line, index)))
            .Where(found => PlatformMaths.IsMatch(found.line))
            .Select(found => $"{Path.GetRelativePath(RepositoryFiles.Root, found.path)}:{found.index + 1}: {found.line.Trim()}")
            .ToList();
        Assert.True(offenders.Count == 0, "use PortableMath or Rotations instead:\n" + string.Join("\n", offenders));
    }

    private static void AssertWithinOneUlp(double reference, float actual, float input)
    {
        var expected = (float)reference;
        var apart = Math.Abs((long)BitConverter.SingleToInt32Bits(expected) - BitConverter.SingleToInt32Bits(actual));
        Assert.True(expected == actual || apart <= 1, $"at {input:R}: {actual:R}, reference {reference:R}");
    }
}
