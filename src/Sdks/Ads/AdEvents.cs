/*
 * Carries ad outcomes from a mediation to the game: public events to subscribe to, each paired
 * with an internal method that raises it. Handlers run synchronously inside the raising call, so
 * an exception from one skips the handlers after it and reaches the mediation. Interstitial and
 * rewarded ads share a base class, which lets a mediation drive both through one reference; the
 * reward event needs the derived type.
 */
namespace StackTide.Sdks.Ads;

// The events of each ad kind, with the ad unit's identifier first. A mediation raises them on the main thread.

public sealed class BannerEvents
{
    public event Action<string, AdInfo>? OnAdLoadedEvent;
    public event Action<string, ErrorInfo>? OnAdLoadFailedEvent;
    public event Action<string, AdInfo>? OnAdClickedEvent;
    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;
    public event Action<string, AdInfo>? OnAdExpandedEvent;
    public event Action<string, AdInfo>? OnAdCollapsedEvent;

    /// <summary>
    /// With no subscriber the event is dropped, not kept: a handler added later does not hear of an
    /// ad that has already loaded.
    /// </summary>
    internal void Loaded(string id, AdInfo info) => OnAdLoadedEvent?.Invoke(id, info);
    internal void LoadFailed(string id, ErrorInfo error) => OnAdLoadFailedEvent?.Invoke(id, error);
    internal void Clicked(string id, AdInfo info) => OnAdClickedEvent?.Invoke(id, info);
    internal void RevenuePaid(string id, AdInfo info) => OnAdRevenuePaidEvent?.Invoke(id, info);
    internal void Expanded(string id, AdInfo info) => OnAdExpandedEvent?.Invoke(id, info);
    internal void Collapsed(string id, AdInfo info) => OnAdCollapsedEvent?.Invoke(id, info);
}

/// <summary>The events an ad that covers the screen has, interstitial or rewarded.</summary>
public abstract class FullScreenAdEvents
{
    public event Action<string, AdInfo>? OnAdLoadedEvent;
    public event Action<string, ErrorInfo>? OnAdLoadFailedEvent;
    public event Action<string, AdInfo>? OnAdDisplayedEvent;
    public event Action<string, AdInfo>? OnAdClickedEvent;
    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;
    public event Action<string, AdInfo>? OnAdHiddenEvent;
    /// <summary>
    /// LocalAdMediation raises this in place of the displayed and hidden events, so a game that
    /// waits for an ad to close must go on from here too.
    /// </summary>
    public event Action<string, ErrorInfo, AdInfo>? OnAdDisplayFailedEvent;

    internal void Loaded(string id, AdInfo info) => OnAdLoadedEvent?.Invoke(id, info);
    internal void LoadFailed(string id, ErrorInfo error) => OnAdLoadFailedEvent?.Invoke(id, error);
    internal void Displayed(string id, AdInfo info) => OnAdDisplayedEvent?.Invoke(id, info);
    internal void Clicked(string id, AdInfo info) => OnAdClickedEvent?.Invoke(id, info);
    internal void RevenuePaid(string id, AdInfo info) => OnAdRevenuePaidEvent?.Invoke(id, info);
    internal void Hidden(string id, AdInfo info) => OnAdHiddenEvent?.Invoke(id, info);
    internal void DisplayFailed(string id, ErrorInfo error, AdInfo info) => OnAdDisplayFailedEvent?.Invoke(id, error, info);
}

public sealed class InterstitialEvents : FullScreenAdEvents;

public sealed class RewardedEvents : FullScreenAdEvents
{
    public event Action<string, Reward, AdInfo>? OnAdReceivedRewardEvent;

    /// <summary>
    /// LocalAdMediation raises this when the countdown runs out, not on closing, so an ad closed
    /// early brings the hidden event alone.
    /// </summary>
    internal void ReceivedReward(string id, Reward reward, AdInfo info) => OnAdReceivedRewardEvent?.Invoke(id, reward, info);
}
