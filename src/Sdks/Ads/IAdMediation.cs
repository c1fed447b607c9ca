using StackTide.Engine;

namespace StackTide.Sdks.Ads;

/// <summary>Ad mediation: a start with a ready event, a banner to show and hide, and interstitial and rewarded ads to load and show.</summary>
public interface IAdMediation
{
    event Action<SdkConfiguration>? OnSdkInitializedEvent;

    /// <summary>Starts the service; <paramref name="adUnitIds"/> may name units to prepare early.</summary>
    void InitializeSdk(string[]? adUnitIds = null);

    BannerEvents Banner { get; }
    InterstitialEvents Interstitial { get; }
    RewardedEvents Rewarded { get; }

    void CreateBanner(string adUnitId, BannerPosition position);
    void SetBannerBackgroundColor(string adUnitId, Color color);
    void ShowBanner(string adUnitId);
    void HideBanner(string adUnitId);

    void LoadInterstitial(string adUnitId);
    bool IsInterstitialReady(string adUnitId);
    void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null);

    void LoadRewardedAd(string adUnitId);
    bool IsRewardedAdReady(string adUnitId);
    void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null);
}
