/*
 * Tests two services through fakes plugged into Sdks: the review flow, which falls back to the
 * store page, and the workflow that asks whether the game service is open. FakeReview hands back
 * operations that are already complete, so a few frames are enough for those tests. FakeFetch
 * answers from the thread pool, so the service-state test has to wait until the queue is idle.
 */
using System.Text;
using Hushfire.Engine;
using Hushfire.Platform;
using Xunit;

namespace Hushfire.Game.Tests.Online;

public class ReviewAndServiceStateTests : GameTest
{
    sealed class FakeReview : IReviewPlugin
    {
        public string? RequestError, LaunchError;
        public readonly List<string> StorePages = new();
        public int Launches;
        public ReviewOperation<ReviewInfo> RequestReviewFlow()
        {
            var op = new ReviewOperation<ReviewInfo>();
            // A request error comes with no ReviewInfo, so there is nothing to launch; the first
            // row expects one store page and no launch.
            op.Complete(RequestError is null ? new ReviewInfo("flow") : null, RequestError);
            return op;
        }
        public ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info)
        {
            // Counted before the outcome is set, so a failed launch counts too: the second row
            // expects one launch and one store page.
            Launches++;
            var op = new ReviewOperation<bool>();
            op.Complete(LaunchError is null, LaunchError);
            return op;
        }
        public void OpenStorePage(string address) => StorePages.Add(address);
    }

    sealed class FakeFetch : IFetch
    {
        public FetchAnswer Answer = FetchAnswer.Failed("unset");
        public Task<FetchAnswer> GetAsync(string address) => Task.Run(() => Answer);
    }

    public ReviewAndServiceStateTests() => InUpdateEventExecutor.Initialize();

    // request error, launch error, store pages opened, launches
    [Theory]
    [InlineData("no review service on this device", null, 1, 0)]
    [InlineData(null, "the launch failed", 1, 1)]
    [InlineData(null, null, 0, 1)]
    public void TheStorePageOpensOnceWhenTheReviewFlowFails(string? requestError, string? launchError, int pages, int launches)
    {
        var review = new FakeReview { RequestError = requestError, LaunchError = launchError };
        Sdks.Review = review;
        var host = MakeCanvasScene().AddComponent<DelegateFunc>();
        ReviewService.Instance.ShowPlayReview(host);
        Host.Step(5);
        // Repeating the address zero times gives an empty sequence, so the same check covers a
        // page opened exactly once and no page at all.
        Assert.Equal(Enumerable.Repeat(ReviewService.StorePageAddress, pages), review.StorePages);
        Assert.Equal(launches, review.Launches);
    }

    [Fact]
    public void WithoutAStoreTheDesktopLogsTheStorePage()
    {
        var host = MakeCanvasScene().AddComponent<DelegateFunc>();
        // This test sets no review plugin of its own, so the address is looked for in the log and
        // not in a fake's list.
        ReviewService.Instance.ShowPlayReview(host);
        Host.Step(3);
        Assert.Single(Logs.Lines, l => l.Contains("Store page: market://details?id=com.hushfire.game"));
    }

    // status (0: no answer), body, open, notice
    [Theory]
    [InlineData(200, "{\"state\":\"maintenance\",\"version\":4,\"notice\":\"Back at six.\"}", false, "Back at six.")]
    [InlineData(200, "{\"state\":\"open\",\"notice\":\"Welcome\"}", true, "Welcome")]
    [InlineData(200, "{\"version\":4}", true, "")]
    [InlineData(200, "{\"state\":\"Maintenance\"}", true, "")]
    [InlineData(503, "{\"state\":\"open\"}", false, "The service state could not be fetched (HTTP 503).")]
    [InlineData(404, "<html>Not Found</html>", false, "The service state could not be fetched (HTTP 404).")]
    [InlineData(200, "<html>Sign in to the hotel network</html>", false, "The service state could not be read.")]
    [InlineData(200, "[\"maintenance\"]", false, "The service state could not be read.")]
    [InlineData(0, "", false, "Network is unreachable")]
    public void TheServiceStateTellsOpenOnlyForAReadableAnswer(int status, string body, bool open, string notice)
    {
        // In the rows, only status 200 with a JSON object counts as readable. The state is
        // compared with case: "maintenance" closes the game, while "Maintenance", like a missing
        // state, leaves it open.
        MakeCanvasScene();
        // Status 0 becomes a failed fetch, whose message must reach the player as the notice
        // unchanged.
        Sdks.Fetch = new FakeFetch
        {
            Answer = status == 0 ? FetchAnswer.Failed("Network is unreachable") : new FetchAnswer(null, status, Encoding.UTF8.GetBytes(body)),
        };
        // Collecting the events and comparing the whole list also catches a result that is
        // reported twice.
        var heard = new List<(bool, string)>();
        var workflow = new ServiceStateWorkflow();
        // Subscribed before the workflow is added, since Add can start it at once.
        workflow.OnServiceStateFinished += (state, text) => heard.Add((state, text));
        WorkflowManager.Instance!.Add(workflow, false);
        Assert.True(RunUntilAnswered(() => !WorkflowManager.Instance.IsWork()));
        Assert.Equal(new[] { (open, notice) }, heard);
    }
}
