using Hushfire.Engine;
using SniperKit;

/// <summary>
/// The rewarded-ad service. Without an ad provider (offline, headless) every request is answered
/// "finished" without a reward, so offers that wait for an ad simply run out.
/// </summary>
public static class AdTypeService
{
    public enum RewardReaction
    {
        RewardReaction_Rewarded = 0,
        RewardReaction_Finished = 1,
        RewardReaction_Failed = 2,
    }

    /// <summary>Shows a rewarded ad and reports its reactions, "finished" last.</summary>
    public interface IProvider
    {
        void ShowRewardedAd(Action<RewardReaction> callback);
    }

    public static IProvider? Provider;

    static AdTypeService() => Runtime.Resetting += () => Provider = null;

    public static void InitAdType() => Log.Info(Provider is null ? "Ads: no ad provider; rewarded ads are not offered." : "Ads: ready.");

    public static void ShowRewardedAd(Action<RewardReaction>? callback)
    {
        if (Provider is { } p)
        {
            p.ShowRewardedAd(r => callback?.Invoke(r));
            return;
        }
        Log.Info("Ads: no rewarded ad available.");
        callback?.Invoke(RewardReaction.RewardReaction_Finished);
    }
}

/// <summary>Third-party start-up and analytics SDKs; each call only logs while no SDK is plugged in.</summary>
public static class VendorServices
{
    public interface ISdk
    {
        void InitAttribution(string appToken);
        void InitSocial();
        void InitAnalytics();
        void StageClear(bool success, int stageIndex);
    }

    /// <summary>The attribution SDK's app token.</summary>
    public const string AttributionToken = "h5k2q9wz7m3x";

    public static ISdk? Sdk;

    static VendorServices() => Runtime.Resetting += () => Sdk = null;

    public static void InitAttribution(string appToken)
    {
        if (Sdk is null) Log.Info("Attribution: no SDK in this build.");
        else Sdk.InitAttribution(appToken);
    }

    public static void InitSocial() { if (Sdk is null) Log.Info("Social analytics: no SDK in this build."); else Sdk.InitSocial(); }

    public static void InitAnalytics() { if (Sdk is null) Log.Info("Analytics: no SDK in this build."); else Sdk.InitAnalytics(); }

    public static void StageClear(bool success, int stageIndex) => Sdk?.StageClear(success, stageIndex);
}
