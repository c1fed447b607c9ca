/*
 * Turns the two answers to a revive offer into calls on UIManager, which closes the offer and
 * either returns to play or shows the results. UIManager sets itself through SetUIManager in its
 * first frame, before any press.
 */
using System.Globalization;
using StackTide.Engine;
using StackTide.Sdks.Analytics;

namespace StackTide.Game;

/// <summary>The revive offer's two buttons: revive by a rewarded ad, or decline and see the results.</summary>
public class ReviveUI : Component
{
    private UIManager uIManager = null!;

    public void SetUIManager(UIManager uIMngr) => uIManager = uIMngr;

    public void ReviveBtnPressed()
    {
        SoundManager.Instance?.PlayUIClick();
        FirebaseManager.LogEvent("Revive_Yes");
        // Readiness is asked again because the ad may have lapsed since the offer opened; without
        // one the press ends as a decline.
        if (AdsManager.Instance is { } ads && ads.isRewardedReady())
        {
            ads.ShowRewarded();
            uIManager.DectivateReviveScreenAfterRevive();
            return;
        }
        NoThanksReviveScreen();
    }

    public void NoThanksReviveScreen()
    {
        SoundManager.Instance?.PlayUIClick();
        FirebaseManager.LogEvent("Revive_NoThanks");
        uIManager.DectivateReviveScreenAfterNoThanks();
    }

    public void LogReviveEvent(int score, int height)
    {
        FirebaseManager.LogEvent("Revive_Score", [new Parameter("score", score.ToString(CultureInfo.InvariantCulture))]);
        FirebaseManager.LogEvent("Revive_Height", [new Parameter("height", height.ToString(CultureInfo.InvariantCulture))]);
    }
}
