using System.Collections;
using Hushfire.Engine;
using Hushfire.Platform;

/// <summary>The store's in-app review, with the store page when the flow fails.</summary>
public class ReviewService
{
    public const string StorePageAddress = "market://details?id=com.hushfire.game";

    static ReviewService? instance;

    static ReviewService() => Runtime.Resetting += () => instance = null;

    public static ReviewService Instance => instance ??= new ReviewService();

    readonly IReviewPlugin _reviewManager = Sdks.Review;

    /// <summary>Runs the review flow on the host component, so it ends with the host's scene.</summary>
    public void ShowPlayReview(Behaviour component) => component.StartRoutine(RunRequestReview(component));

    IEnumerator RunRequestReview(Behaviour host)
    {
        var request = _reviewManager.RequestReviewFlow();
        while (!request.IsDone) yield return null;
        if (request.Error != null || request.Result is null)
        {
            Log.Warning("Review request failed: " + (request.Error ?? "no review information"));
            InUpdateEventExecutor.ExecuteInUpdate(GoToStoreReview);
            yield break;
        }
        host.StartRoutine(RunLaunchReview(request.Result));
    }

    IEnumerator RunLaunchReview(ReviewInfo? info)
    {
        var launch = _reviewManager.LaunchReviewFlow(info!);
        while (!launch.IsDone) yield return null;
        info = null; // the review information serves one launch only
        if (launch.Error != null)
        {
            Log.Warning("Review launch failed: " + launch.Error);
            InUpdateEventExecutor.ExecuteInUpdate(GoToStoreReview);
        }
    }

    public void GoToStoreReview() => _reviewManager.OpenStorePage(StorePageAddress);
}
