using Hushfire.Engine;

/// <summary>
/// The front door of the ads: starts both ad networks and queues the chosen network's ad workflow,
/// so an ad shows only once every earlier workflow is done, behind the loading overlay.
/// </summary>
public class AdTypeService
{
    public enum AdType
    {
        GoogleAdMob = 0,
        VideoAds = 1,
    }

    public enum RewardReaction
    {
        /// <summary>The ad was watched to the end; the reward may be granted.</summary>
        RewardReaction_Rewarded = 0,
        /// <summary>The ad step is over; always told, and always last.</summary>
        RewardReaction_Finished = 1,
    }

    public delegate void call_RewardReaction(RewardReaction reaction);

    static AdTypeService? instance;

    static AdTypeService() => Runtime.Resetting += () => instance = null;

    public static AdTypeService Instance => instance ??= new AdTypeService();

    AdType adType = AdType.GoogleAdMob;

    internal AdType CurrentAdType => adType;

    public void InitAdType()
    {
        adType = AdType.VideoAds;
        AdMobService.Instance.InitAdMob();
        VideoAdsService.Instance.InitVideoAds();
    }

    public void ShowRewardedAd(call_RewardReaction result_callback)
    {
        Workflow? workflow = adType switch
        {
            AdType.VideoAds => new VideoRewardedWorkflow(result_callback),
            AdType.GoogleAdMob => new RewardedAdWorkflow(result_callback),
            _ => null,
        };
        Queue(workflow);
    }

    public void ShowInterstitialAd(DelegateFunc.call result_callback)
    {
        Workflow? workflow = adType switch
        {
            AdType.VideoAds => new VideoInterstitialWorkflow(result_callback),
            AdType.GoogleAdMob => new InterstitialAdWorkflow(result_callback),
            _ => null,
        };
        Queue(workflow);
    }

    static void Queue(Workflow? workflow)
    {
        if (workflow is null) return;
        if (WorkflowManager.Instance is { } queue) queue.Add(workflow, true);
        else Log.Warning($"Ads: no workflow queue; {workflow.GetType().Name} is not shown.");
    }
}
