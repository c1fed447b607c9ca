using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using StackTide.Engine;

namespace StackTide.Game;

/// <summary>
/// The rules of one run: lives with their cooldown, score, the streak of placements, the highest tower, the revive
/// allowance and the tutorial mark. Every change is pushed to the screens as arguments.
/// </summary>
public class GameManager : Component
{
    private const int StartingLives = 3;
    private const int MaxPointsPerPiece = 40;
    private const string ResetStreakMethod = nameof(ResetStreak);

    public UIManager? uiManager;
    private int lives = StartingLives;
    private int Score;
    private int MaxTowerHeight;
    private int consecutiveShapesPlaced;
    public float lifeCooldown = 3.0f;
    public ComboManager? comboManager;
    private int revivesRemaining = 1;
    public CameraTowerFollow2D? cameraTowerFollow;
    private float _lastDeductTime = float.NegativeInfinity;
    public float streakTimer = 4.0f;

    protected override void OnCreate() =>
        Wiring.Check(this, (nameof(uiManager), uiManager), (nameof(comboManager), comboManager), (nameof(cameraTowerFollow), cameraTowerFollow));

    /// <summary>
    /// Whether the scene set every reference; without one (named at creation) the rules stay inert instead of
    /// failing at the first piece. Tested rather than remembered: a caller may reach the rules before they are created.
    /// </summary>
    [MemberNotNullWhen(true, nameof(uiManager), nameof(comboManager), nameof(cameraTowerFollow))]
    private bool Wired => uiManager is not null && comboManager is not null && cameraTowerFollow is not null;

    protected override void OnFirstFrame()
    {
        if (!Wired) return;
        Globals.isGameOver = false;
        uiManager.UpdateLivesOnUI(lives, lifeCooldown);
        Score = 0;
    }

    /// <summary>A piece reached the loss zone. False when it came within the cooldown of the previous one.</summary>
    public bool TryDeductLife()
    {
        if (!Wired) return false;
        // Game time of this frame: loss zones call in from the physics step, whose clock may trail it.
        float now = Time.FrameScaledTime;
        float elapsed = now - _lastDeductTime;
        if (elapsed < lifeCooldown)
        {
            SoundManager.Instance?.TryPlayWaterSplash(1f, 1f);
            ResetStreak();
            _lastDeductTime = Time.FrameScaledTime;
            uiManager.UpdateLivesOnUI(lives, lifeCooldown);
            return false;
        }

        ResetStreak();
        SoundManager.Instance?.TryPlayWaterSplash(1f, 1f);
        if (!Globals.isGameOver)
        {
            SoundManager.Instance?.PlayLifeLost();
            if (Settings.GetInt(Globals.vibrationToggleKey, 1) == 1) Haptics.Play(HapticPreset.Failure);
            cameraTowerFollow.Shake(0.4f, 0.2f, 12f, 1.2f, true);
        }
        _lastDeductTime = Time.FrameScaledTime;
        int n = lives - 1;
        lives = Math.Max(n, 0);
        if (n <= 0 && !Globals.isGameOver)
        {
            Globals.isGameOver = true;
            // The end of a run is a safe moment to keep what it stored (the tutorial mark, the switches).
            Settings.Save();
            uiManager.ShowGameOverUI(Score, MaxTowerHeight, revivesRemaining);
        }
        uiManager.UpdateLivesOnUI(lives, lifeCooldown);
        return true;
    }

    public void UpdateTowerHeight(int height)
    {
        if (!Wired) return;
        if (height > MaxTowerHeight) MaxTowerHeight = height;
        uiManager.UpdateTowerHeight(height);
    }

    public void IncrementStreak(Vector2 shapePos)
    {
        if (!Wired) return;
        int n = ++consecutiveShapesPlaced;
        if (n > 2)
        {
            SoundManager.Instance?.PlayStreak(n);
            comboManager.SceneObject.SetActive(true);
            comboManager.StartCountdown(n.ToString(CultureInfo.InvariantCulture), streakTimer, shapePos);
        }
        ScheduleResetStreak();
    }

    public void ScheduleResetStreak()
    {
        CancelCalls(ResetStreakMethod);
        CallLater(ResetStreakMethod, streakTimer);
    }

    private void ResetStreak()
    {
        if (!Wired) return;
        if (consecutiveShapesPlaced > 2)
        {
            SoundManager.Instance?.PlayStreakBreakClip();
            comboManager.ComboBroken();
        }
        consecutiveShapesPlaced = 0;
    }

    public void ShapePlacedUpdateScore()
    {
        if (!Wired) return;
        int old = Score;
        int n = consecutiveShapesPlaced;
        int gain = n <= 10 ? 4 * n : MaxPointsPerPiece;
        Score = old + gain;
        uiManager.UpdateScoreOnGameUI(old, Score, 0.6f, false, "N0");
    }

    public void TutorialPassed()
    {
        if (!Wired || Settings.GetInt(Globals.TutorialPassedKey, 0) != 0) return;
        Settings.SetInt(Globals.TutorialPassedKey, 1);
        uiManager.TutorialPassed();
    }

    public void UseRevive()
    {
        if (!Wired) return;
        lives = StartingLives;
        revivesRemaining--;
        uiManager.UpdateLivesOnUI(StartingLives, lifeCooldown);
        Globals.isGameOver = false;
    }

    public void DisableTutorial()
    {
        if (Wired) uiManager.DisableTutorial();
    }

    public void EnableTutorialIfNotPassed()
    {
        if (Wired) uiManager.EnableTutoriaIfNotPassed();
    }
}
