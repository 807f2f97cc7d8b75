/*
 * Checks the local versions of the social, analytics, attribution and review services, and the
 * fetcher that reads the service state. The social and analytics services append to one events
 * file, which the tests read back as one JSON object per line. The fetcher gets its web answers
 * from the Answering handler, so those tests need no network, and it reports failures in
 * TransportError instead of throwing.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Hushfire.Engine;
using Xunit;

namespace Hushfire.Platform.Tests;

public class ServiceStandInTests : PlatformTest
{
    [Fact]
    public void EventsFromManyThreadsLandAsWholeLines()
    {
        var social = new LocalSocialSdk();
        // Without Init the service would write nothing, as a later test shows.
        social.Init(() => { }, _ => { });
        // Parallel.For returns once all 200 calls are done, so the level end written next must be
        // the last line.
        Parallel.For(0, 200, i => social.LogAppEvent("tw_page_view", new Dictionary<string, string> { ["tw_page_name"] = "page" + i }));
        new LocalAnalyticsSdk().LogLevelEnd("success", 7);

        var lines = File.ReadAllLines(EventsFile.Path);
        Assert.Equal(201, lines.Length);
        // Parsing fails on a torn or mixed line, and the set of 200 different names shows that
        // none was lost or written twice. The order among them is left open.
        var pages = lines.Take(200).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("parameters").GetProperty("tw_page_name").GetString()).ToHashSet();
        Assert.Equal(200, pages.Count);
        var last = JsonDocument.Parse(lines[^1]).RootElement;
        Assert.Equal("level_end", last.GetProperty("event").GetString());
        // The result word becomes the parameter's name and the level its value: ("success", 7)
        // gives "success": 7.
        Assert.Equal(7, last.GetProperty("parameters").GetProperty("success").GetInt32());
    }

    [Fact]
    public void AnEventsFileThatCannotBeWrittenDropsTheEventWithAWarning()
    {
        // Opening a folder as a file fails on every platform, without any need to change access
        // rights.
        Directory.CreateDirectory(EventsFile.Path); // a folder where the file should be
        new LocalAnalyticsSdk().LogLevelEnd("failure", 2);
        Assert.Contains(Logs.Warnings, w => w.Contains("event \"level_end\" dropped"));
    }

    [Fact]
    public void TheSocialServiceSendsNothingBeforeItIsStarted()
    {
        new LocalSocialSdk().LogAppEvent("tw_page_view", new Dictionary<string, string>());
        Assert.False(File.Exists(EventsFile.Path));
    }

    [Fact]
    public void TheMessagingTokenArrivesOnAWorkerAndIsNeverLogged()
    {
        var sdk = new LocalAnalyticsSdk();
        sdk.TokenRegistrationOnInitEnabled = true;
        string? token = null;
        bool onMain = true;
        // onMain is written before token because the wait below ends as soon as token is set.
        sdk.TokenReceived += (_, t) => { onMain = MainThread.IsMainThread; token = t; };
        Assert.True(SpinWait.SpinUntil(() => token != null, 5000));
        Assert.False(onMain);
        // 64 lowercase hex digits, the length of 32 bytes.
        Assert.Matches("^[0-9a-f]{64}$", token);
        Assert.DoesNotContain(Logs.Lines, l => l.Contains(token!));
        // The file need not exist here, so its presence is checked before it is read.
        Assert.False(File.Exists(EventsFile.Path) && File.ReadAllText(EventsFile.Path).Contains(token!));
    }

    [Fact]
    public async Task TheDependenciesAreThereOnceChecked()
    {
        var sdk = new LocalAnalyticsSdk();
        // DefaultApp stays null until the check has been awaited, so callers must not use it
        // earlier.
        Assert.Null(sdk.DefaultApp);
        Assert.Equal(DependencyStatus.Available, await sdk.CheckAndFixDependenciesAsync());
        Assert.NotNull(sdk.DefaultApp);
    }

    [Fact]
    public void AttributionStartsWithOneLogLineAndTheReviewFallsBackToALoggedStorePage()
    {
        new LocalAttribution().Start("h5k2q9wz7m3x");
        Assert.Single(Logs.Lines);
        // The key handed to Start must stay out of the one line that is logged.
        Assert.DoesNotContain("h5k2q9wz7m3x", Logs.Lines[0]);

        var review = new LocalReview();
        // The flow reports an error here, which is the caller's cue to open the store page.
        Assert.NotNull(review.RequestReviewFlow().Error);
        review.OpenStorePage("market://details?id=com.hushfire.game");
        Assert.Contains(Logs.Lines, l => l.Contains("market://details?id=com.hushfire.game"));
    }

    /// <summary>
    /// Answers each request from a delegate without touching the network; a delegate that throws
    /// plays the part of a failed connection.
    /// </summary>
    sealed class Answering : HttpMessageHandler
    {
        readonly Func<HttpRequestMessage, HttpResponseMessage> answer;
        public Answering(Func<HttpRequestMessage, HttpResponseMessage> answer) => this.answer = answer;
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) => Task.FromResult(answer(request));
    }

    [Theory]
    [InlineData(HttpStatusCode.OK, "{\"state\":\"open\"}")]
    [InlineData(HttpStatusCode.ServiceUnavailable, "<html>down</html>")]
    public async Task HttpsAnswersKeepTheirStatusAndBody(HttpStatusCode status, string body)
    {
        var fetch = new HttpFetch(new Answering(_ => new HttpResponseMessage(status) { Content = new StringContent(body) }));
        var answer = await fetch.GetAsync("https://service.example/servicestate.json");
        // A 503 is still an answer: TransportError stays null and the body is kept, and only
        // IsSuccessStatus tells it from a 200.
        Assert.Null(answer.TransportError);
        Assert.Equal((int)status, answer.StatusCode);
        Assert.Equal(status == HttpStatusCode.OK, answer.IsSuccessStatus);
        Assert.Equal(body, Encoding.UTF8.GetString(answer.Body));
    }

    [Fact]
    public async Task NoAnswerIsATransportError()
    {
        var fetch = new HttpFetch(new Answering(_ => throw new HttpRequestException("Name or service not known")));
        var answer = await fetch.GetAsync("https://service.example/servicestate.json");
        // The exception's message is carried over unchanged, and the call itself does not throw.
        Assert.Equal("Name or service not known", answer.TransportError);
        Assert.False(answer.IsSuccessStatus);
    }

    [Fact]
    public async Task LocalFilesAreReadByPathOrFileAddress()
    {
        var path = Path.Combine(DataDir, "servicestate.json");
        File.WriteAllText(path, "{\"state\":\"maintenance\"}");
        var fetch = new HttpFetch();
        // The same file is asked for twice, as a plain path and as a file URI; a file that was
        // read counts as a success although no HTTP status came with it.
        foreach (var address in new[] { path, new Uri(path).AbsoluteUri })
        {
            var answer = await fetch.GetAsync(address);
            Assert.True(answer.IsSuccessStatus);
            Assert.Equal("{\"state\":\"maintenance\"}", Encoding.UTF8.GetString(answer.Body));
        }
        Assert.Contains("does not exist", (await fetch.GetAsync(Path.Combine(DataDir, "missing.json"))).TransportError);
    }

    [Theory]
    [InlineData("http://service.example/servicestate.json", "only https")]
    [InlineData("ftp://service.example/servicestate.json", "only https")]
    [InlineData("servicestate.json", "is not an address")]
    [InlineData("", "no service-state address")]
    public async Task OtherAddressesAreRefused(string address, string why)
    {
        // The handler throws if it is reached, so the refusal has to come before any request;
        // otherwise the expected reason would be missing from the error.
        var answer = await new HttpFetch(new Answering(_ => throw new InvalidOperationException("must not be asked"))).GetAsync(address);
        Assert.Contains(why, answer.TransportError);
    }
}
