/*
 * Plays the part of an ad mediation with timers on the host's main thread and the pages of
 * HouseAdViews. InitializeSdk must have been answered before a full-screen load can fill.
 * Interstitial and rewarded ads share Load, Show and Close, each working on a Unit whose state
 * decides what is allowed next. The banner has fields of its own and reloads itself after each
 * answer. Results are posted or delayed, so the game's handlers run after the call that caused
 * them has returned.
 */
using StackTide.Engine;
using StackTide.Sdks.Ads;

namespace StackTide.Sdks.Local;

/// <summary>
/// House ads through the mediation's interface, drawn in the game's own window. Loads take their latency and fill
/// or fail as services.json says; each impression pays the configured revenue; the close buttons and the rewarded
/// countdown end the ads. Every event reaches its handlers on the main thread. Ad unit identifiers are compared,
/// never written anywhere.
/// </summary>
internal sealed class LocalAdMediation : IAdMediation
{
    public const string NetworkName = "StackTide House Ads";

    /// <summary>
    /// Load takes a unit from Empty to Loading, and the answer to Ready or back to Empty. Show
    /// takes Ready to Showing; closing, expiry or a failed display leads back to Empty.
    /// </summary>
    private enum State { Empty, Loading, Ready, Showing }

    /// <summary>One full-screen ad unit (interstitial or rewarded).</summary>
    private sealed class Unit(string format, StandInConfig.AdUnitOptions options, FullScreenAdEvents events)
    {
        public readonly string Format = format;
        public readonly FullScreenAdEvents Events = events;
        public readonly StandInConfig.AdUnitOptions Options = options;
        /// <summary>
        /// The identifier of the latest load; a ready ad can be shown only under this one.
        /// </summary>
        public string? Id;
        public State State;
        public AdInfo? Ad;
        /// <summary>
        /// Counts the loads asked for since the mediation became ready; it is the index into the
        /// configured list of outcomes.
        /// </summary>
        public int Loads;
        public bool Rewarded;
    }

    private readonly GameHost _host;
    private readonly StandInConfig.AdsOptions _options;
    private readonly Random _random = new();
    private readonly Unit _interstitial;
    private readonly Unit _rewarded;
    private HouseAdViews? _views;
    /// <summary>
    /// _starting is set by the first InitializeSdk and stays set, so repeated calls start nothing;
    /// _ready follows after the latency.
    /// </summary>
    private bool _starting, _ready;

    private string? _bannerId;
    /// <summary>
    /// _bannerPaid belongs to the current banner ad and is reset by each fill, so one ad pays once
    /// however often it is hidden and shown.
    /// </summary>
    private bool _bannerVisible, _bannerPaid, _bannerLoading;
    private AdInfo? _bannerAd;
    private int _bannerLoads;

    public LocalAdMediation(GameHost host, StandInConfig.AdsOptions options)
    {
        _host = host;
        _options = options;
        // The event objects exist already, because property initialisers run before the
        // constructor's body.
        _interstitial = new Unit("INTER", options.Interstitial, Interstitial);
        _rewarded = new Unit("REWARDED", options.Rewarded, Rewarded);
    }

    public event Action<SdkConfiguration>? OnSdkInitializedEvent;
    public BannerEvents Banner { get; } = new();
    public InterstitialEvents Interstitial { get; } = new();
    public RewardedEvents Rewarded { get; } = new();

    /// <summary>Every load asked for, with the game's unscaled time of the ask and of the answer (none while loading).</summary>
    public List<(string format, double askedAt, double? answeredAt, bool filled)> LoadHistory { get; } = [];

    /// <summary>
    /// Made on first use and made again once destroyed, so read it afresh rather than keeping the
    /// result across frames.
    /// </summary>
    internal HouseAdViews Views => _views is { IsDestroyed: false } v ? v : _views = HouseAdViews.Create();

    public void InitializeSdk(string[]? adUnitIds = null)
    {
        Log.Debug("Ads: mediation initialisation started");
        if (_starting) return;
        _starting = true;
        _host.MainThread.PostAfter(_options.InitLatency, () =>
        {
            _ready = true;
            _ = Views;
            OnSdkInitializedEvent?.Invoke(new SdkConfiguration(true));
        });
    }

    // ---- banner ----

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        // There is one banner for the life of the mediation; a later call with another identifier
        // or position changes nothing.
        if (_bannerId is not null) return;
        _bannerId = adUnitId;
        var views = Views;
        // Reads _bannerAd at the click, so after a refresh the newest ad is reported, and before
        // the first fill nothing is.
        views.BannerAd.OnClick.Add(() => { if (_bannerAd is { } ad) Banner.Clicked(adUnitId, ad); });
        var rect = views.BannerStrip.GetComponent<UIRect>()!;
        // Anchors and pivot share this height, which sets the strip flush against the chosen edge:
        // 1 is the top, 0 the bottom.
        float y = position == BannerPosition.TopCenter ? 1f : 0f;
        rect.AnchorMin = new(0f, y);
        rect.AnchorMax = new(1f, y);
        rect.Pivot = new(0.5f, y);
        rect.AnchoredPosition = System.Numerics.Vector2.Zero;
        LoadBanner();
    }

    public void SetBannerBackgroundColor(string adUnitId, Color color)
    {
        if (adUnitId == _bannerId) Views.BannerBackground.Color = color;
    }

    public void ShowBanner(string adUnitId)
    {
        if (adUnitId != _bannerId) return;
        _bannerVisible = true;
        // Before the first fill the strip stays hidden; _bannerVisible remembers the wish, and the
        // load's answer then shows it.
        Views.BannerStrip.SetActive(_bannerAd is not null);
        PayBannerIfShown();
    }

    public void HideBanner(string adUnitId)
    {
        if (adUnitId != _bannerId) return;
        // Hiding stops neither the refresh nor the loads, and the ad is kept, so the next
        // ShowBanner can show it at once.
        _bannerVisible = false;
        Views.BannerStrip.SetActive(false);
    }

    private void LoadBanner()
    {
        if (_bannerLoading || _bannerId is not { } id) return;
        _bannerLoading = true;
        // The outcome is settled when the load is asked for; the latency only delays the news.
        bool fills = Fills(_options.Banner, _bannerLoads++);
        _host.MainThread.PostAfter(_options.Banner.LoadLatency, () =>
        {
            _bannerLoading = false;
            // A failed refresh leaves the former ad in place; only a fill replaces it and makes
            // new revenue due.
            if (fills)
            {
                _bannerAd = new AdInfo(id, "BANNER", NetworkName, "", _options.Banner.Revenue);
                _bannerPaid = false;
                // The ad is stored before this event, so a handler that calls ShowBanner finds it.
                // The payment that call makes is not repeated below, since _bannerPaid is then
                // set.
                Banner.Loaded(id, _bannerAd);
                if (_bannerVisible) Views.BannerStrip.SetActive(true);
                PayBannerIfShown();
            }
            else Banner.LoadFailed(id, NoFill);
            // A banner refreshes itself while the app runs.
            _host.MainThread.PostAfter(_options.Banner.RefreshSeconds, LoadBanner);
        });
    }

    private void PayBannerIfShown()
    {
        if (!_bannerVisible || _bannerPaid || _bannerAd is not { } ad) return;
        // Marked before posting, so a second call made before the queue runs does not pay again.
        _bannerPaid = true;
        _host.MainThread.Post(() => Banner.RevenuePaid(ad.AdUnitIdentifier, ad));
    }

    // ---- interstitial and rewarded ----

    public void LoadInterstitial(string adUnitId) => Load(_interstitial, adUnitId);
    public bool IsInterstitialReady(string adUnitId) => IsReady(_interstitial, adUnitId);
    public void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null) => Show(_interstitial, adUnitId, placement);

    public void LoadRewardedAd(string adUnitId) => Load(_rewarded, adUnitId);
    public bool IsRewardedAdReady(string adUnitId) => IsReady(_rewarded, adUnitId);
    public void ShowRewardedAd(string adUnitId, string? placement = null, string? customData = null) => Show(_rewarded, adUnitId, placement);

    private static bool IsReady(Unit unit, string id) => unit.State == State.Ready && unit.Id == id;

    private void Load(Unit unit, string id)
    {
        // A unit that is loading or showing refuses a load under any identifier. A ready one
        // refuses only its own; asking for another gives up the ready ad.
        if (unit.State is State.Loading or State.Showing || IsReady(unit, id)) return;
        unit.Id = id;
        unit.State = State.Loading;
        // Before the start, the short circuit makes the load fail without using up an entry of the
        // configured outcomes.
        bool fills = _ready && Fills(unit.Options, unit.Loads++);
        // The entry is a value, so the answer replaces it in the list by this index; that holds
        // because this class only appends.
        int entry = LoadHistory.Count;
        LoadHistory.Add((unit.Format, _host.Clock.UnscaledTime, null, false));
        _host.MainThread.PostAfter(unit.Options.LoadLatency, () =>
        {
            LoadHistory[entry] = LoadHistory[entry] with { answeredAt = _host.Clock.UnscaledTime, filled = fills };
            if (unit.State != State.Loading || unit.Id != id) return;
            if (fills)
            {
                unit.State = State.Ready;
                var loaded = unit.Ad = new AdInfo(id, unit.Format, NetworkName, "", unit.Options.Revenue);
                unit.Events.Loaded(id, loaded);
                // Without ExpireSeconds the ad stays ready. Expiry raises no event: the game finds
                // out from the ready check.
                if (unit.Options.ExpireSeconds is { } expire)
                    _host.MainThread.PostAfter(expire, () =>
                    {
                        // Only this load's ad goes stale; one shown meanwhile, or a later load, is left alone.
                        if (unit.State != State.Ready || !ReferenceEquals(unit.Ad, loaded)) return;
                        unit.State = State.Empty;
                        unit.Ad = null;
                    });
            }
            else
            {
                unit.State = State.Empty;
                unit.Events.LoadFailed(id, _ready ? NoFill : new ErrorInfo(-1, "the mediation has not started"));
            }
        });
    }

    private void Show(Unit unit, string id, string? placement)
    {
        // The failure event needs an ad too, so one is made up when none is loaded. The placement
        // goes on a copy and leaves unit.Ad as it was.
        var ad = (unit.Ad ?? new AdInfo(id, unit.Format, NetworkName, "", unit.Options.Revenue)) with { Placement = placement ?? "" };
        if (!IsReady(unit, id) || unit.Options.DisplayFails)
        {
            // A configured display failure uses up the ready ad, so the game has to load again;
            // without a ready ad the state, perhaps Loading, is left alone.
            if (IsReady(unit, id)) unit.State = State.Empty;
            var error = unit.Options.DisplayFails ? new ErrorInfo(-4205, "the ad could not be displayed") : new ErrorInfo(-24, "no ad is ready");
            _host.MainThread.Post(() => unit.Events.DisplayFailed(id, error, ad));
            return;
        }
        unit.State = State.Showing;
        unit.Rewarded = false;
        // A full-screen ad covers the game: its touches are the ad's until it closes.
        _host.Input.ClaimPointer(unit);
        var views = Views;
        if (unit == _interstitial)
        {
            views.InterstitialPage.SetActive(true);
            // Bound anew for each show, because the handler carries this ad's identifier and
            // placement.
            Rebind(views.InterstitialClose, () => Close(unit, id, ad));
        }
        else
        {
            views.StartRewarded(unit.Options.Seconds, () =>
            {
                unit.Rewarded = true;
                _host.MainThread.Post(() => Rewarded.ReceivedReward(id, new Reward("Revive", 1), ad));
            });
            Rebind(views.RewardedClose, () => Close(unit, id, ad));
        }
        // Both events go in one post, which keeps the display ahead of its revenue.
        _host.MainThread.Post(() =>
        {
            unit.Events.Displayed(id, ad);
            unit.Events.RevenuePaid(id, ad);
        });
    }

    private void Close(Unit unit, string id, AdInfo ad)
    {
        // A second press finds the unit no longer showing, so the pointer is released and the
        // hidden event posted once per ad.
        if (unit.State != State.Showing) return;
        // Emptied before the hidden event, since its handler may load the next ad at once and Load
        // refuses a unit that is showing.
        unit.State = State.Empty;
        unit.Ad = null;
        var views = Views;
        if (unit == _interstitial) views.InterstitialPage.SetActive(false);
        else views.StopRewarded();
        _host.Input.ReleasePointer(unit);
        _host.MainThread.Post(() => unit.Events.Hidden(id, ad));
    }

    /// <summary>
    /// Clears first, or an earlier ad's handler would run again beside the new one.
    /// </summary>
    private static void Rebind(Button button, Action onClick)
    {
        button.OnClick.Clear();
        button.OnClick.Add(onClick);
    }

    /// <summary>
    /// The configured list goes first, then chance. With Loads of "fail", "fill" and Fill 0.25,
    /// load 0 fails, load 1 fills, and from load 2 on one in four fills on average. Any text other
    /// than "fill" fails.
    /// </summary>
    private bool Fills(StandInConfig.AdUnitOptions options, int loadIndex) =>
        loadIndex < options.Loads.Count ? options.Loads[loadIndex] == "fill" : options.Fill >= 1 || _random.NextDouble() < options.Fill;

    private static readonly ErrorInfo NoFill = new(204, "no fill");
}
