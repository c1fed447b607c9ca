/*
 * Runs a load, show and reload cycle for two full-screen ad formats, plus a banner that stays up.
 * OnCreate reads the ad unit ids, so it has to run before Initialize, whose callback attaches the
 * handlers and starts the first loads once the mediation service is ready. From then on the
 * service's events drive the code: a failed load schedules another, and a closed or undisplayable
 * ad is replaced at once. Interstitials start from ShowInterstitial or from the game regaining
 * focus, and both share the stored time in AdCooldownManager. Rewarded ads report to the
 * GameManager and UIManager handed in through the setters, and paid impressions of all formats end
 * in PayRevenue.
 */
using StackTide.Engine;
using StackTide.Sdks;
using StackTide.Sdks.Ads;
using StackTide.Sdks.Attribution;

namespace StackTide.Game;

/// <summary>
/// The game's one link to ad mediation: the banner, one interstitial and one rewarded ad kept loaded with retries,
/// the interstitial's first-open skip and cooldowns, the revive through a rewarded ad, the ad funnel's analytics
/// events and the revenue of every paid impression. One instance lives for the whole application.
/// </summary>
public class AdsManager : Component
{
    // The ad units belong to the publisher's account: they come from the stored settings and go to the service as stored.
    public const string BannerAdUnitKey = "BannerAdUnitId";
    public const string InterstitialAdUnitKey = "InterstitialAdUnitId";
    public const string RewardedAdUnitKey = "RewardedAdUnitId";
    public const string FirstOpenAdRequestCountKey = "FirstOpenAdRequestCount";

    private static AdsManager? _instance;

    /// <summary>The kept instance of the running game; one left behind by a game that has stopped does not count.</summary>
    public static AdsManager? Instance => SingleInstance.Live(_instance);

    private string BannerAdUnitId = "";
    private string IntAdUnitId = "";
    private string RewardedAdUnitId = "";
    /// <summary>
    /// Both stay null until their setters are called; a reward or failed revive arriving before
    /// that is only logged.
    /// </summary>
    private GameManager? gameManager;
    private UIManager? uIManager;
    /// <summary>
    /// Failed loads in a row, one counter per format; a successful load sets its counter back to
    /// zero, so the next failure waits the shortest time again.
    /// </summary>
    private int intRetryAttempt;
    private int rewardedRetryAttempt;
    /// <summary>
    /// Cleared at each show and set by the reward; the close handler reads it to choose between a
    /// revived run and the results screen.
    /// </summary>
    private bool _hasEarnedReward;
    // Between the show and the close of a rewarded ad: a reward that came after its close is not paid again.
    private bool _rewardedOnScreen;

    /// <summary>
    /// Looked up at each use instead of being kept, so calls go to whichever AppServices is
    /// current.
    /// </summary>
    private static IAdMediation Ads => AppServices.Current.Ads;

    protected override void OnCreate()
    {
        // When the claim is refused nothing below runs, so a duplicate does not restart the
        // cooldown.
        if (!SingleInstance.Claim(this, ref _instance)) return;
        BannerAdUnitId = Settings.GetString(BannerAdUnitKey);
        IntAdUnitId = Settings.GetString(InterstitialAdUnitKey);
        RewardedAdUnitId = Settings.GetString(RewardedAdUnitKey);
        // Creation counts as an ad shown, so both cooldowns start at launch: with a cooldown_int
        // of 30, a request after 29 seconds is refused and one after 30 passes.
        AdCooldownManager.UpdateAdShownTime();
    }

    /// <summary>
    /// Meant to be called once: each call adds another handler, and every handler would run all
    /// three set-ups.
    /// </summary>
    public void Initialize()
    {
        var ads = Ads;
        // Subscribed before InitializeSdk, so the event cannot be raised before there is a handler
        // for it.
        ads.OnSdkInitializedEvent += _ =>
        {
            Log.Info("AppLovin MAX initialized");
            InitializeBannerAds();
            InitializeInterstitialAds();
            InitializeRewardedAds();
            // Says that the set-ups have been run, not that any ad has loaded.
            Globals.AdsManagerInit = true;
        };
        ads.InitializeSdk();
    }

    // ---- banner ----

    public void InitializeBannerAds()
    {
        var ads = Ads;
        ads.CreateBanner(BannerAdUnitId, BannerPosition.BottomCenter);
        // Zero alpha makes the strip behind the banner transparent.
        ads.SetBannerBackgroundColor(BannerAdUnitId, new Color(0f, 0f, 0f, 0f));
        ads.Banner.OnAdLoadedEvent += OnBannerAdLoadedEvent;
        ads.Banner.OnAdLoadFailedEvent += OnBannerAdLoadFailedEvent;
        ads.Banner.OnAdClickedEvent += OnBannerAdClickedEvent;
        ads.Banner.OnAdRevenuePaidEvent += OnBannerAdRevenuePaidEvent;
        ads.Banner.OnAdExpandedEvent += OnBannerAdExpandedEvent;
        ads.Banner.OnAdCollapsedEvent += OnBannerAdCollapsedEvent;
        ads.ShowBanner(BannerAdUnitId);
    }

    public void ToggleBannerVisibility(bool toggle)
    {
        if (toggle) Ads.ShowBanner(BannerAdUnitId);
        else Ads.HideBanner(BannerAdUnitId);
    }

    private void OnBannerAdLoadedEvent(string adUnitId, AdInfo adInfo) { }
    /// <summary>
    /// No retry is scheduled here, unlike for the two full-screen formats.
    /// </summary>
    private void OnBannerAdLoadFailedEvent(string adUnitId, ErrorInfo errorInfo) { }
    private void OnBannerAdClickedEvent(string adUnitId, AdInfo adInfo) { }
    private void OnBannerAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => PayRevenue(adInfo);
    private void OnBannerAdExpandedEvent(string adUnitId, AdInfo adInfo) { }
    private void OnBannerAdCollapsedEvent(string adUnitId, AdInfo adInfo) { }

    // ---- interstitial ----

    public void InitializeInterstitialAds()
    {
        var events = Ads.Interstitial;
        // Handlers go on before the first load, so its result reaches them and the retry chain can
        // start.
        events.OnAdLoadedEvent += OnInterstitialLoadedEvent;
        events.OnAdLoadFailedEvent += OnInterstitialLoadFailedEvent;
        events.OnAdDisplayedEvent += OnInterstitialDisplayedEvent;
        events.OnAdClickedEvent += OnInterstitialClickedEvent;
        events.OnAdRevenuePaidEvent += OnInterstitialAdRevenuePaidEvent;
        events.OnAdHiddenEvent += OnInterstitialHiddenEvent;
        events.OnAdDisplayFailedEvent += OnInterstitialAdFailedToDisplayEvent;
        LoadInterstitial();
    }

    /// <summary>
    /// CallLater reaches this method by its name for retries, so it must stay callable without
    /// arguments. Int_req therefore counts retries as well as first attempts.
    /// </summary>
    private void LoadInterstitial()
    {
        Ads.LoadInterstitial(IntAdUnitId);
        FirebaseManager.LogEvent("Int_req");
    }

    /// <summary>The first two requests of an installation show nothing; later ones show a loaded ad at most once per cooldown.</summary>
    public void ShowInterstitial()
    {
        int count = Settings.GetInt(FirstOpenAdRequestCountKey, 0);
        // Calls that find 0 or 1 store 1 or 2 and stop, so the third call is the first to reach
        // the ad check. The count is saved at once to survive a restart and then stays at 2.
        if (count < 2)
        {
            Log.Error(FirstOpenAdRequestCountKey);
            Settings.SetInt(FirstOpenAdRequestCountKey, count + 1);
            Settings.Save();
            return;
        }
        if (Ads.IsInterstitialReady(IntAdUnitId) && AdCooldownManager.CanShowAd())
        {
            // Stamped before the show, so focus returning from the ad is measured against this new
            // time. An ad that then fails to display still uses up the cooldown.
            AdCooldownManager.UpdateAdShownTime();
            Ads.ShowInterstitial(IntAdUnitId);
        }
    }

    private void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        FirebaseManager.LogEvent("Int_filled");
        intRetryAttempt = 0;
    }

    private void OnInterstitialLoadFailedEvent(string adUnitId, ErrorInfo errorInfo)
    {
        // Raised before the delay is worked out, so the first failure waits 2 seconds, not 1.
        intRetryAttempt++;
        CallLater(nameof(LoadInterstitial), BackOff(intRetryAttempt));
    }

    private void OnInterstitialDisplayedEvent(string adUnitId, AdInfo adInfo) => FirebaseManager.LogEvent("Int");
    private void OnInterstitialClickedEvent(string adUnitId, AdInfo adInfo) { }
    private void OnInterstitialAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => PayRevenue(adInfo);
    /// <summary>
    /// A shown ad is spent; loading on close gets the next one under way before it is asked for.
    /// </summary>
    private void OnInterstitialHiddenEvent(string adUnitId, AdInfo adInfo) => LoadInterstitial();
    private void OnInterstitialAdFailedToDisplayEvent(string adUnitId, ErrorInfo errorInfo, AdInfo adInfo) => LoadInterstitial();

    // ---- rewarded ----

    public void InitializeRewardedAds()
    {
        var events = Ads.Rewarded;
        events.OnAdLoadedEvent += OnRewardedAdLoadedEvent;
        events.OnAdLoadFailedEvent += OnRewardedAdLoadFailedEvent;
        events.OnAdDisplayedEvent += OnRewardedAdDisplayedEvent;
        events.OnAdClickedEvent += OnRewardedAdClickedEvent;
        events.OnAdRevenuePaidEvent += OnRewardedAdRevenuePaidEvent;
        events.OnAdHiddenEvent += OnRewardedAdHiddenEvent;
        events.OnAdDisplayFailedEvent += OnRewardedAdFailedToDisplayEvent;
        events.OnAdReceivedRewardEvent += OnRewardedAdReceivedRewardEvent;
        LoadRewardedAd();
    }

    private void LoadRewardedAd()
    {
        Ads.LoadRewardedAd(RewardedAdUnitId);
        Log.Info("Rewarded requested");
        FirebaseManager.LogEvent("RV_req");
    }

    public bool isRewardedReady() => Ads.IsRewardedAdReady(RewardedAdUnitId);

    /// <summary>
    /// With no ad ready this only logs a warning and opens no results screen, so callers need
    /// isRewardedReady to handle that case.
    /// </summary>
    public void ShowRewarded()
    {
        if (Ads.IsRewardedAdReady(RewardedAdUnitId))
        {
            // Both flags are set before the show, so a callback raised during the call already
            // sees the new state.
            _hasEarnedReward = false;
            _rewardedOnScreen = true;
            Ads.ShowRewardedAd(RewardedAdUnitId);
        }
        else
        {
            Log.Warning("Rewarded ad not ready");
        }
    }

    public void SetGameManager(GameManager gm) => gameManager = gm;

    public void SetUIManager(UIManager ui) => uIManager = ui;

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        rewardedRetryAttempt = 0;
        FirebaseManager.LogEvent("RV_filled");
    }

    private void OnRewardedAdLoadFailedEvent(string adUnitId, ErrorInfo errorInfo)
    {
        rewardedRetryAttempt++;
        CallLater(nameof(LoadRewardedAd), BackOff(rewardedRetryAttempt));
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo) => FirebaseManager.LogEvent("RV");
    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo) { }
    private void OnRewardedAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) => PayRevenue(adInfo);

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, Reward reward, AdInfo adInfo)
    {
        if (!_rewardedOnScreen)
        {
            Log.Warning("A reward came after its ad was closed; the run stays over.");
            return;
        }
        // Set before the close arrives, so OnRewardedAdHiddenEvent leaves the results screen
        // closed.
        _hasEarnedReward = true;
        if (gameManager is null) Log.Error("AdsManager: a reward came with no run to revive (SetGameManager was not called)");
        else gameManager.UseRevive();
        // Runs whether or not there was a run to revive; the banner is hidden only when a caller
        // passes false to ToggleBannerVisibility.
        ToggleBannerVisibility(true);
    }

    private void OnRewardedAdHiddenEvent(string adUnitId, AdInfo adInfo)
    {
        // Cleared first, so a reward arriving after the results screen has opened cannot revive
        // the run.
        _rewardedOnScreen = false;
        if (!_hasEarnedReward)
        {
            Log.Info("User closed the ad before earning reward");
            ShowResultsAfterFailedRevive();
        }
        LoadRewardedAd();
    }

    /// <summary>
    /// An ad that cannot be displayed counts as a failed revive, so the player still gets to the
    /// results.
    /// </summary>
    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, ErrorInfo errorInfo, AdInfo adInfo)
    {
        _rewardedOnScreen = false;
        LoadRewardedAd();
        ShowResultsAfterFailedRevive();
    }

    private void ShowResultsAfterFailedRevive()
    {
        if (uIManager is null) Log.Error("AdsManager: a revive failed with no screens to show the results (SetUIManager was not called)");
        else uIManager.ShowGameoverScreenAfterReviveFailed();
    }

    // ---- focus and revenue ----

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            Log.Info("Game lost focus.");
            return;
        }
        Log.Info("Game gained focus.");
        // Uses the separate cooldown_int_bg and ignores the first-open count, so this path can
        // show an ad while ShowInterstitial is still skipping. Its display also logs the ordinary
        // Int event after Int_Bg.
        if (AdCooldownManager.CanShowAdBgInt() && Ads.IsInterstitialReady(IntAdUnitId))
        {
            FirebaseManager.LogEvent("Int_Bg");
            AdCooldownManager.UpdateAdShownTime();
            Ads.ShowInterstitial(IntAdUnitId);
        }
    }

    /// <summary>2, 4, 8, 16, 32, then 64 seconds for every further failure in a row.</summary>
    private static float BackOff(int attempt) => (float)Math.Pow(2, Math.Min(6, attempt));

    /// <summary>
    /// The three receivers are independent: a missing FacebookManager skips only its own report,
    /// and FirebaseManager drops the event until it is ready, while the attribution record is sent
    /// regardless.
    /// </summary>
    private void PayRevenue(AdInfo adInfo)
    {
        FacebookManager.Instance?.FBLogAdImpression(adInfo.Revenue);
        FirebaseManager.LogRevenueToFirebase(adInfo);
        LogRevenueAppsFlyer(adInfo);
    }

    private void LogRevenueAppsFlyer(AdInfo adInfo)
    {
        // The same key that AppsFlyerInit.init stores and sends as the customer id, so revenue and
        // install carry one identifier.
        var additional = new Dictionary<string, string> { ["userId"] = Settings.GetString(AppsFlyerInit.UserIdKey, "") };
        var record = new AdRevenueData(adInfo.NetworkName, MediationNetwork.ApplovinMax, "USD", adInfo.Revenue);
        AppServices.Current.Attribution.LogAdRevenue(record, additional);
        Log.Info("AppsFlyer ad revenue logged: " + adInfo.Revenue + " :: network: " + adInfo.NetworkName);
    }
}
