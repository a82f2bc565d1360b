using OrbitRally.Tests.EndToEnd;

namespace OrbitRally.Tests.Bot;

/// <summary>
/// Another computer may lack the vector instructions this one has (no fused multiply-add, no AVX)
/// or be of another family altogether. System.Numerics then takes other code paths, and some of
/// them round differently (a matrix product fuses its multiply-adds where the processor can): a
/// rule built on one of those would play another run there. With the runtime told to use no
/// hardware vector instructions at all, the play must come out the same to the last field.
/// </summary>
public sealed class VectorInstructionTests
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(3);

    [Theory]
    [InlineData("7")]
    [InlineData("12")]
    public void A_seed_plays_the_same_run_without_the_processors_vector_instructions(string seed)
    {
        string[] bot = ["--headless", "--bot", "--game-seconds", "600", "--seed", seed];
        var usual = GameProcess.RunHeadless(RunTimeout, bot);
        var plain = GameProcess.RunHeadless(RunTimeout, new Dictionary<string, string?> { ["DOTNET_EnableHWIntrinsic"] = "0" }, bot);

        Assert.Equal(LongRunDeterminismTests.DeterministicFields(usual), LongRunDeterminismTests.DeterministicFields(plain));
    }
}
