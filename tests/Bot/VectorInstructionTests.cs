using OrbitRally.Tests.EndToEnd;

namespace OrbitRally.Tests.Bot;

/// <summary>
/// Another computer may lack the vector instructions this one has (no fused multiply-add, no AVX)
/// or be of another family altogether. System.Numerics then takes other code paths, and some of
/// them round differently (a matrix product fuses its multiply-adds where the processor can): a
/// rule built on one of those would play another run there. With the runtime told to use no
/// hardware vector instructions at all, the play must come out the same to the last field.
/// </summary>
// Its games are processes of their own: it runs beside the in-process tests, not among them.
[Collection(nameof(VectorInstructionTests))]
public sealed class VectorInstructionTests
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(3);

    [Theory]
    [InlineData("7")]
    [InlineData("12")]
    public async Task A_seed_plays_the_same_run_without_the_processors_vector_instructions(string seed)
    {
        string[] bot = ["--headless", "--bot", "--game-seconds", "600", "--seed", seed];
        var usual = Task.Run(() => GameProcess.RunHeadless(RunTimeout, bot));
        var plain = Task.Run(() => GameProcess.RunHeadless(RunTimeout, new Dictionary<string, string?> { ["DOTNET_EnableHWIntrinsic"] = "0" }, bot));

        Assert.Equal(LongRunDeterminismTests.DeterministicFields(await usual), LongRunDeterminismTests.DeterministicFields(await plain));
    }
}
