/*
 * Checks the list of outside hosts that OfflineGuard gathers during the run. One test demands that
 * the list is empty, one adds an entry on purpose and takes it out again, and one shows that
 * loopback requests still get their answer. All of them depend on the same static list, so an
 * entry a test adds must be gone before the emptiness check reads it.
 */
using System.Net;
using OrbitRally.Tests.Services;
using Xunit.Sdk;

namespace OrbitRally.Tests;

/// <summary>Runs alone, after every other collection (see <see cref="CollectionOrder"/>).</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OfflineGuardCollection
{
    public const string Name = "the run stayed on this machine";
}

[Collection(OfflineGuardCollection.Name)]
public sealed class OfflineGuardTests
{
    [Fact]
    public void No_test_of_this_run_reached_outside_loopback()
    {
        var attempts = OfflineGuard.Attempts;
        Assert.True(attempts.Count == 0, "Tests reached outside this machine: " + string.Join("; ", attempts.Distinct()));
    }

    [Fact]
    public async Task A_web_request_for_an_outside_host_is_refused_and_noted()
    {
        var before = OfflineGuard.Attempts.Count;
        using var client = new HttpClient();
        using var response = await client.GetAsync("http://orbit-rally.invalid/page");
        Assert.Equal(HttpStatusCode.Forbidden, response.StatusCode);
        // A single entry also shows that the name went to the proxy unresolved; a lookup in this
        // process would have been noted beside it.
        Assert.Equal(["a web request for http://orbit-rally.invalid/page"], OfflineGuard.Attempts.Skip(before));
        OfflineGuard.Forget(before);
    }

    [Fact]
    public async Task Loopback_is_reached_directly()
    {
        using var server = CannedHttpServer.Replying(200, "here");
        using var client = new HttpClient();
        Assert.Equal("here", await client.GetStringAsync(server.Url()));
        Assert.Equal(1, server.RequestCount);
    }
}
