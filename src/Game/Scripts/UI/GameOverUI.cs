/*
 * Plays the results of a finished run as one tween sequence that ShowGameOver builds in a single
 * call. It first copies its arguments and the stored records into fields, because the record
 * checks queued in the sequence read them later, when each count has ended. The steps run in the
 * order they are appended: panel pop, score count and check, height count and check, restart
 * button. UIManager calls ShowGameOver and then LogGameoverEvent; RestartGameGameOver leaves the
 * screen by reloading the active scene.
 */
using System.Globalization;
using System.Numerics;
using StackTide.Engine;
using StackTide.Sdks.Analytics;

namespace StackTide.Game;

/// <summary>
/// The results of a run: the panel pops in, the score and then the height count up with a tick per step, each strict
/// new best is stored, saved and badged, an interstitial is asked for once the counting is over, and the restart
/// button comes last. Everything runs on unscaled time.
/// </summary>
public class GameOverUI : Component
{
    private const float StartScale = 0.7f;
    private const float BadgePunch = 0.2f, BadgePunchTime = 0.2f, BadgeElasticity = 0.5f;
    private const int BadgeVibrato = 1;
    private const float RestartStartScale = 0.9f, RestartRevealTime = 0.15f;

    public TextLabel? gameOverScore;
    public TextLabel? gameOverBestScore;
    public TextLabel? gameOverHeight;
    public TextLabel? gameOverBestHeight;
    public SceneObject isBestScoreTxt = null!;
    public SceneObject isBestHeightTxt = null!;
    public SceneObject RestartBtn = null!;

    // The working values of the sequence now running.
    private int score, height, clickStepScore, clickStepHeight;
    /// <summary>
    /// The records as stored when the sequence was built; the checks raise them only when the run
    /// beat them.
    /// </summary>
    private int bestScore, bestHeight;
    /// <summary>
    /// Count values up to which ticks have sounded, in whole steps; each goes back to 0 before its
    /// count starts.
    /// </summary>
    private int lastScoreClick, lastHeightClick;

    protected override void OnCreate() =>
        Wiring.Check(this, (nameof(isBestScoreTxt), isBestScoreTxt), (nameof(isBestHeightTxt), isBestHeightTxt), (nameof(RestartBtn), RestartBtn));

    protected override void OnFirstFrame()
    {
        RestartBtn.SetActive(false);
        isBestHeightTxt.SetActive(false);
        isBestScoreTxt.SetActive(false);
    }

    public void ShowGameOver(int score, int height, float popTime = 0.45f, float numberTime = 0.6f, int clickStepScore = 20, int clickStepHeight = 2)
    {
        AdsManager.Instance?.ToggleBannerVisibility(false);
        // UIManager calls this ahead of its own delayed activation of the panel, and after a
        // declined revive without one, so the panel is switched on here.
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        isBestScoreTxt?.SetActive(false);
        isBestHeightTxt?.SetActive(false);
        RestartBtn?.SetActive(false);

        this.score = score;
        this.height = height;
        this.clickStepScore = clickStepScore;
        this.clickStepHeight = clickStepHeight;
        bestScore = Settings.GetInt(Globals.BestScoreKey, 0);
        bestHeight = Settings.GetInt(Globals.BestHeightKey, 0);
        if (gameOverBestScore is not null) gameOverBestScore.Text = N0(bestScore);
        if (gameOverBestHeight is not null) gameOverBestHeight.Text = N0(bestHeight) + "m";

        // The sequence carries this component as its id, so a second call stops a run still
        // playing instead of letting two drive the same scale and labels.
        Tweens.Kill(this);
        Transform.LocalScale = new Vector3(StartScale);
        var seq = Tweens.Sequence().SetId(this).SetUnscaledTime();
        seq.Append(Tweens.Scale(Transform, 1f, popTime).SetEase(Ease.OutBack, Tweens.DefaultOvershoot));

        if (gameOverScore is { } scoreLabel)
        {
            scoreLabel.Text = "0";
            lastScoreClick = 0;
            int shown = 0;
            // The tween reads its start from shown and writes each step back to it. The ease is
            // fast at first and slow at the end, so the ticks thin out as the score settles.
            seq.Append(Tweens.Value(() => shown, v =>
            {
                shown = v;
                scoreLabel.Text = N0(v);
                Tick(v, this.clickStepScore, ref lastScoreClick);
            }, score, numberTime).SetEase(Ease.OutCubic).SetUnscaledTime());
            seq.AppendCallback(CheckBestScore);
        }
        if (gameOverHeight is { } heightLabel)
        {
            heightLabel.Text = "0";
            lastHeightClick = 0;
            int shown = 0;
            // The interstitial request hangs on the end of this count, which follows the score's,
            // so the ad does not cut into either number.
            seq.Append(Tweens.Value(() => shown, v =>
            {
                shown = v;
                heightLabel.Text = N0(v) + "m";
                Tick(v, this.clickStepHeight, ref lastHeightClick);
            }, height, numberTime).SetEase(Ease.OutCubic).SetUnscaledTime().OnComplete(() => AdsManager.Instance?.ShowInterstitial()));
            seq.AppendCallback(CheckBestHeight);
        }
        if (RestartBtn is not null) seq.AppendCallback(RevealRestart);
    }

    /// <summary>One tick when the count has gone a whole step past the mark; the mark stays a multiple of the step.</summary>
    private static void Tick(int value, int step, ref int mark)
    {
        // With step 20 and mark 0, a frame that jumps to 65 plays one sound and moves the mark by
        // 65 / 20 * 20 = 60, so the next tick comes at 80. A step of 0 or less turns the ticks off
        // and keeps the division below from failing.
        if (step <= 0 || value - mark < step) return;
        SoundManager.Instance?.PlayCountSfx();
        mark += (value - mark) / step * step;
    }

    private void CheckBestScore()
    {
        // An equal score is no record, and with nothing stored the record counts as 0, so a first
        // run of 0 gets no badge.
        if (score <= bestScore) return;
        bestScore = score;
        Settings.SetInt(Globals.BestScoreKey, bestScore);
        Settings.Save();
        if (gameOverBestScore is not null) gameOverBestScore.Text = N0(bestScore);
        Punch(isBestScoreTxt);
    }

    private void CheckBestHeight()
    {
        if (height <= bestHeight) return;
        bestHeight = height;
        Settings.SetInt(Globals.BestHeightKey, bestHeight);
        Settings.Save();
        if (gameOverBestHeight is not null) gameOverBestHeight.Text = N0(bestHeight) + "m";
        Punch(isBestHeightTxt);
    }

    private static void Punch(SceneObject? badge)
    {
        if (badge is null) return;
        badge.SetActive(true);
        // Back to full size first, so that the punch starts from 1 and not from a scale an earlier
        // one left behind.
        badge.Transform.LocalScale = Vector3.One;
        Tweens.PunchScale(badge.Transform, new Vector3(BadgePunch, BadgePunch, 0f), BadgePunchTime, BadgeVibrato, BadgeElasticity).SetUnscaledTime();
    }

    /// <summary>
    /// Last step of the sequence: ShowGameOver hides the button until here, so a press cannot
    /// reload the scene before the records are checked.
    /// </summary>
    private void RevealRestart()
    {
        RestartBtn.SetActive(true);
        RestartBtn.Transform.LocalScale = new Vector3(RestartStartScale);
        Tweens.Scale(RestartBtn.Transform, 1f, RestartRevealTime).SetEase(Ease.OutBack, Tweens.DefaultOvershoot).SetUnscaledTime();
        SoundManager.Instance?.PlayRestartBtnActive();
    }

    public void LogGameoverEvent(int score, int height)
    {
        FirebaseManager.LogEvent("GameOver_Score", [new Parameter("score", score.ToString(CultureInfo.InvariantCulture))]);
        FirebaseManager.LogEvent("GameOver_Height", [new Parameter("height", height.ToString(CultureInfo.InvariantCulture))]);
    }

    public void RestartGameGameOver()
    {
        SoundManager.Instance?.PlayUIClick();
        // Set before the load, because UIManager's first frame in the reloaded scene reads it to
        // skip the main menu, then clears it.
        Globals.GameRestarted = true;
        FirebaseManager.LogEvent("Restart_Gameover");
        Engine.Scenes.Load(Engine.Scenes.ActiveName);
    }

    /// <summary>
    /// Invariant culture keeps the grouping the same in every device language: 12345 gives
    /// "12,345".
    /// </summary>
    private static string N0(int v) => v.ToString("N0", CultureInfo.InvariantCulture);
}
