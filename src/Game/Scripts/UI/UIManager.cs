using StackTide.Engine;

namespace StackTide.Game;

/// <summary>
/// The screens' side of a run: forwards score, height and lives from the run rules to the in-game display.
/// The menus, the pause, the revive offer, the results and the tutorial hand arrive with the screens.
/// </summary>
public class UIManager : Component
{
    public InGameUI? InGameUI;
    public TextLabel? ScoreText;
    public GameManager? gameManager;
    private int savedScore;
    private int savedHeight;

    protected override void OnFirstFrame()
    {
        Time.TargetFrameRate = 60;
        Time.VSyncCount = 0;
        if (ScoreText is not null) ScoreText.Text = "0";
        Time.TimeScale = 1f;
        InGameUI!.SetUIManager(this);
    }

    public void UpdateLivesOnUI(int lives, float lifeCooldown) => InGameUI!.UpdateLivesOnUI(lives, lifeCooldown);

    public void UpdateTowerHeight(int height) => InGameUI!.UpdateTowerHeight(height);

    public void UpdateScoreOnGameUI(int from, int to, float duration = 0.6f, bool useUnscaledTime = false, string format = "N0") =>
        InGameUI!.UpdateScoreOnGameUI(from, to, duration, useUnscaledTime, format);

    /// <summary>The end of a run. Until the results screen exists the run simply stays over: no piece can be picked.</summary>
    public void ShowGameOverUI(int score, int height, int revivesRemaining)
    {
        savedScore = score;
        savedHeight = height;
        Log.Info($"Run over: score {score}, height {height}m");
    }

    public void TutorialPassed() => InGameUI!.EnableTutorialPassedStrings();

    public void EnableTutoriaIfNotPassed() { }

    public void DisableTutorial() { }

    // The revive hand-over of the ad manager; the screens fill these in.
    public void DectivateReviveScreenAfterRevive() { }
    public void DectivateReviveScreenAfterNoThanks() { }
    public void ShowGameoverScreenAfterReviveFailed() { }

    /// <summary>Score and height of the last finished run.</summary>
    public (int score, int height) LastRun => (savedScore, savedHeight);
}
