using Hushfire.Engine;

namespace Hushfire.Platform;

/// <summary>A running request of the store's review plugin; poll <see cref="IsDone"/> from a routine.</summary>
public sealed class ReviewOperation<T>
{
    volatile bool done;

    public bool IsDone => done;
    public string? Error { get; private set; }
    public T? Result { get; private set; }

    public void Complete(T? result, string? error)
    {
        Result = result;
        Error = error;
        done = true;
    }

    public static ReviewOperation<T> Failed(string error)
    {
        var op = new ReviewOperation<T>();
        op.Complete(default, error);
        return op;
    }
}

/// <summary>What the store needs to launch its review flow.</summary>
public sealed record ReviewInfo(string Id);

/// <summary>The store's in-app review flow, and the store page that stands in for it.</summary>
public interface IReviewPlugin
{
    ReviewOperation<ReviewInfo> RequestReviewFlow();
    ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info);
    void OpenStorePage(string address);
}

/// <summary>The desktop has no store: the in-app flow reports that, and the store page is logged.</summary>
public sealed class LocalReview : IReviewPlugin
{
    public const string NotAvailable = "In-app review is not available on this desktop.";

    public ReviewOperation<ReviewInfo> RequestReviewFlow() => ReviewOperation<ReviewInfo>.Failed(NotAvailable);

    public ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info) => ReviewOperation<bool>.Failed(NotAvailable);

    public void OpenStorePage(string address) => Log.Info($"Store page: {address} (there is no store on this desktop).");
}
