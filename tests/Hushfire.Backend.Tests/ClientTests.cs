/*
 * Checks that the backend client hands its answers over only when the caller's queue is drained.
 * The client posts its callbacks into a queue owned by the test, and Drain plays the part of one
 * game frame by running what has gathered there. The single test walks one client through a
 * refusal, a login, a delayed answer, a simulated connection failure and a logout, so its steps
 * build on each other and must keep their order.
 */
using System.Collections.Concurrent;
using Xunit;

namespace Hushfire.Backend.Tests;

/// <summary>The client over the embedded transport: answers only ever come through the main-thread post.</summary>
public sealed class ClientTests : IDisposable
{
    readonly ServiceHarness harness = new(Stores.Sqlite());
    /// <summary>
    /// Concurrent because an answer delayed by Latency can be posted from another thread while the
    /// test polls the queue.
    /// </summary>
    readonly ConcurrentQueue<Action> posted = new();
    readonly EmbeddedTransport transport;
    readonly GameBackendClient client;

    public ClientTests()
    {
        transport = new EmbeddedTransport(harness.Service);
        client = new GameBackendClient(transport, posted.Enqueue, harness.Title.TitleId);
    }

    public void Dispose() => harness.Dispose();

    /// <summary>One frame's drain of the main-thread queue.</summary>
    int Drain()
    {
        int n = 0;
        // Loops until the queue is empty, so an action posted by a running callback is run in this
        // same drain and counted too.
        while (posted.TryDequeue(out var a)) { a(); n++; }
        return n;
    }

    [Fact]
    public void AnswersArriveOnALaterDrainWithOrWithoutLatency()
    {
        var heard = new List<string>();
        client.GetUserInventory(new(), _ => heard.Add("inventory"), e => heard.Add("refused " + e.Error));
        Assert.Empty(heard); // never inside the call
        Drain();
        Assert.Equal(new[] { "refused " + BackendErrorCode.NotAuthenticated }, heard);

        client.LoginWithCustomID(new() { TitleId = client.TitleId, CreateAccount = true, CustomId = "client-test" }, r => heard.Add("login"), e => heard.Add(e.ErrorMessage));
        // The login is not visible until its posted answer has run, so the client still counts as
        // logged out here.
        Assert.False(client.IsClientLoggedIn());
        Drain();
        Assert.True(client.IsClientLoggedIn());

        transport.Latency = TimeSpan.FromMilliseconds(30);
        client.GetUserInventory(new(), r => heard.Add("GD " + r.VirtualCurrency["GD"]), e => heard.Add(e.ErrorMessage));
        Assert.Equal(0, Drain()); // still on its way
        // Waits up to two seconds of real time for the 30 ms answer to be queued; only the Drain
        // after it runs the callback.
        Assert.True(SpinWait.SpinUntil(() => !posted.IsEmpty, 2000));
        Drain();
        Assert.Equal("GD 1000", heard[^1]);

        transport.Latency = TimeSpan.Zero;
        // Makes the next call of this operation fail. Latency goes back to zero first, so that one
        // Drain is enough to bring the error.
        transport.FailNext = "GetUserData";
        BackendError? error = null;
        client.GetUserData(new(), _ => { }, e => error = e);
        Drain();
        Assert.Equal(BackendErrorCode.ConnectionError, error!.Error);
        Assert.Contains("/Client/GetUserData", error.GenerateErrorReport());

        client.ForgetAllCredentials();
        Assert.False(client.IsClientLoggedIn());
    }
}
