using Hushfire.Engine;

namespace Hushfire.Platform;

/// <summary>
/// The vendor services the game talks to. Each is the desktop stand-in until something else is set
/// (tests set fakes); a runtime reset puts the stand-ins back.
/// </summary>
public static class Sdks
{
    static IVideoAdsSdk? videoAds;
    static IMobileAdsSdk? mobileAds;
    static ISocialSdk? social;
    static IAnalyticsSdk? analytics;
    static IAttributionSdk? attribution;
    static IReviewPlugin? review;
    static IFetch? fetch;

    static Sdks() => Runtime.Resetting += Reset;

    public static IVideoAdsSdk VideoAds { get => videoAds ??= new LocalVideoAds(LocalAdNetwork.Shared); set => videoAds = value; }
    public static IMobileAdsSdk MobileAds { get => mobileAds ??= new LocalMobileAds(LocalAdNetwork.Shared); set => mobileAds = value; }
    public static ISocialSdk Social { get => social ??= new LocalSocialSdk(); set => social = value; }
    public static IAnalyticsSdk Analytics { get => analytics ??= new LocalAnalyticsSdk(); set => analytics = value; }
    public static IAttributionSdk Attribution { get => attribution ??= new LocalAttribution(); set => attribution = value; }
    public static IReviewPlugin Review { get => review ??= new LocalReview(); set => review = value; }
    public static IFetch Fetch { get => fetch ??= new HttpFetch(); set => fetch = value; }

    public static void Reset()
    {
        videoAds = null;
        mobileAds = null;
        social = null;
        analytics = null;
        attribution = null;
        review = null;
        fetch = null;
    }
}
