using StackTide.Engine;

namespace StackTide.Game;

/// <summary>The game's one link to ad mediation. Placeholder surface until the app services arrive: no instance exists yet.</summary>
public class AdsManager : Component
{
    public static AdsManager? Instance { get; private set; }

    public void ToggleBannerVisibility(bool toggle) { }
    public void ShowInterstitial() { }
    public bool isRewardedReady() => false;
    public void ShowRewarded() { }
    public void SetGameManager(GameManager gm) { }
    public void SetUIManager(UIManager ui) { }
}
