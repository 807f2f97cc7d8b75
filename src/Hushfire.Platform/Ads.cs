namespace Hushfire.Platform;

/// <summary>How a shown video ad ended.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>Hears a video-ads network; its calls may come on any thread.</summary>
public interface IVideoAdsListener
{
    void OnVideoAdsReady(string placementId);
    void OnVideoAdsDidError(string message);
    void OnVideoAdsDidStart(string placementId);
    void OnVideoAdsDidFinish(string placementId, ShowResult showResult);
}

/// <summary>A video-ads network: placements that are ready or not, shown by id.</summary>
public interface IVideoAdsSdk
{
    void Initialize(string gameId, bool testMode);
    void AddListener(IVideoAdsListener listener);
    void RemoveListener(IVideoAdsListener listener);
    bool IsReady(string placementId);
    void Show(string placementId);
}

/// <summary>What a mobile-ads request carries. No personal details: the network gets none from the game.</summary>
public sealed record AdRequest(IReadOnlyList<string> TestDevices, IReadOnlyList<string> Keywords, IReadOnlyDictionary<string, string> Extras);

/// <summary>The mobile-ads network's request settings.</summary>
public sealed record RequestConfiguration(bool? ChildDirected, IReadOnlyList<string> TestDeviceIds);

/// <summary>One rewarded ad of the mobile-ads network. Its events may come on any thread.</summary>
public interface IRewardedAd
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action<string>? OnAdFailedToShow;
    event Action? OnUserEarnedReward;
    event Action? OnAdClosed;
    bool IsLoaded();
    void LoadAd(AdRequest request);
    void Show();
}

/// <summary>One interstitial ad of the mobile-ads network. Its events may come on any thread.</summary>
public interface IInterstitialAd
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpened;
    event Action<string>? OnAdFailedToShow;
    event Action? OnAdClosed;
    event Action? OnAdLeavingApplication;
    bool IsLoaded();
    void LoadAd(AdRequest request);
    void Show();
    void Destroy();
}

/// <summary>A mobile-ads network with units made by id.</summary>
public interface IMobileAdsSdk
{
    void SetAppPauseOnBackground(bool pause);
    void SetRequestConfiguration(RequestConfiguration configuration);
    /// <summary>Starts the network; the completion may come on a network thread.</summary>
    void Initialize(Action completion);
    /// <summary>The network's own main-thread executor.</summary>
    void ExecuteInUpdate(Action action);
    IRewardedAd CreateRewardedAd(string unitId);
    IInterstitialAd CreateInterstitialAd(string unitId);
}
