/*
 * Draws the state of the current run from values that UIManager forwards. OnCreate caches the
 * flicker component of each life icon; UpdateLivesOnUI then flickers the lives that remain and
 * pops the one just lost. The height is written straight to its label, while the score runs
 * through a tween that a newer update replaces. The pause button stops scaled time and hands over
 * to UIManager, which must have passed itself in through SetUIManager by then.
 */
using System.Globalization;
using System.Numerics;
using StackTide.Engine;

namespace StackTide.Game;

/// <summary>The in-game display: three life icons, the score with its count-up, the tower height, the pause button and the tutorial-passed texts.</summary>
public class InGameUI : Component
{
    private const float TutorialTextsSeconds = 5f;
    private const int Icons = 3;

    public TextLabel TowerHeightText = null!;
    public TextLabel? ScoreText;
    public SceneObject[] LivesUI = [];
    public ParticleEffect? LifeLostPopFx;
    public SceneObject TutorialPassedStrings = null!;
    private UIManager uIManager = null!;
    /// <summary>
    /// Same index as LivesUI; a slot stays null when its icon or flicker is missing, and Flicker
    /// then does nothing.
    /// </summary>
    private readonly SpriteFlicker?[] _flickers = new SpriteFlicker?[Icons];

    protected override void OnCreate()
    {
        Wiring.Check(this, (nameof(TowerHeightText), TowerHeightText), (nameof(TutorialPassedStrings), TutorialPassedStrings));
        if (LivesUI.Length < Icons) Log.Error($"InGameUI on '{Name}': the scene set {LivesUI.Length} of the {Icons} life icons in LivesUI");
        // Bounded by the shorter length, so a scene with too few icons gets the log line above
        // instead of an index error here.
        for (int i = 0; i < Math.Min(Icons, LivesUI.Length); i++)
        {
            _flickers[i] = LivesUI[i]?.GetComponent<SpriteFlicker>();
            if (_flickers[i] is null) Log.Error($"InGameUI on '{Name}': life icon {i} of LivesUI has no SpriteFlicker");
        }
    }

    /// <summary>
    /// Lives are expected to fall one at a time: 2 pops icon 2 and flickers 0 and 1, 1 pops icon 1
    /// and flickers 0, 0 pops icon 0. Only 3 switches icons back on, and any other count changes
    /// nothing.
    /// </summary>
    public void UpdateLivesOnUI(int lives, float lifeCooldown)
    {
        switch (lives)
        {
            case 3:
                for (int i = 0; i < 3; i++)
                {
                    LivesUI[i].SetActive(true);
                    LivesUI[i].Transform.LocalScale = new Vector3(1, 1, 0);
                }
                break;
            case 2:
                Flicker(0, lifeCooldown);
                Flicker(1, lifeCooldown);
                Pop(2);
                break;
            case 1:
                Flicker(0, lifeCooldown);
                Pop(1);
                break;
            case 0:
                Pop(0);
                break;
        }
    }

    private void Flicker(int icon, float duration) => _flickers[icon]?.StartFlicker(duration);

    private void Pop(int icon)
    {
        // An icon already gone is skipped, so a repeated report of the same count does not pop it
        // again once its pop has ended.
        if (LivesUI[icon].ActiveInHierarchy) PlayLifePop(LivesUI[icon].GetComponent<UIRect>(), Camera.Main);
    }

    public void PlayLifePop(UIRect? lifeRt, Camera? worldCam, float growTo = 1.5f, float growTime = 0.05f, float shrinkTime = 0.2f)
    {
        if (lifeRt is null || worldCam is null) return;
        var icon = lifeRt.SceneObject;
        var startScale = lifeRt.Transform.LocalScale;
        Tweens.Kill(lifeRt);
        icon.SetActive(true);
        lifeRt.Transform.LocalScale = startScale;

        var seq = Tweens.Sequence();
        // With the defaults the icon swells to 1.5 in 0.05 seconds and shrinks to nothing in 0.2,
        // a quarter of a second in all.
        seq.Append(Tweens.Scale(lifeRt.Transform, growTo, growTime).SetEase(Ease.OutQuad));
        seq.Append(Tweens.Scale(lifeRt.Transform, 0f, shrinkTime).SetEase(Ease.InQuad));
        seq.SetUnscaledTime().BindTo(icon).OnComplete(() =>
        {
            // The shrink ends at scale 0, so the old scale is put back while the icon is hidden;
            // otherwise switching it on again would show nothing.
            icon.SetActive(false);
            lifeRt.Transform.LocalScale = startScale;
        });

        if (Camera.Main is not { } main) return;
        var screen = lifeRt.Transform.Position;
        // The icon's position is taken as screen pixels and turned into a world point; the burst
        // plays half a unit below it, at z 0.
        var w = main.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0));
        PlayPopParticleFxAt(new Vector3(w.X, w.Y - 0.5f, 0));
    }

    private void PlayPopParticleFxAt(Vector3 worldPos, Transform? parent = null)
    {
        if (LifeLostPopFx is not null) PopBurst.PlayOnce(LifeLostPopFx, worldPos, parent);
    }

    public void UpdateScoreOnGameUI(int from, int to, float duration = 0.6f, bool useUnscaledTime = false, string format = "N0")
    {
        if (ScoreText is null) return;
        var label = ScoreText;
        // The count below carries the label as its id, so a new score stops the running count and
        // starts over at its own from value.
        Tweens.Kill(label);
        int current = from;
        label.Text = current.ToString(format, CultureInfo.InvariantCulture);
        Tweens.Value(() => current, v =>
            {
                current = v;
                label.Text = current.ToString(format, CultureInfo.InvariantCulture);
            }, to, duration)
            .SetEase(Ease.OutCubic)
            .SetUnscaledTime(useUnscaledTime)
            .SetId(label);
    }

    /// <summary>
    /// The reference test notices when other code has put its own text in the label; the height is
    /// then written again even though the number is the same.
    /// </summary>
    public void UpdateTowerHeight(int height)
    {
        // The meter reports ten times a second, mostly the same height: a new text only when it changed.
        if (height == _shownHeight && ReferenceEquals(TowerHeightText.Text, _shownHeightText)) return;
        _shownHeight = height;
        _shownHeightText = height.ToString(CultureInfo.InvariantCulture) + "m";
        TowerHeightText.Text = _shownHeightText;
    }

    private int _shownHeight;
    private string? _shownHeightText;

    public void EnableTutorialPassedStrings()
    {
        TutorialPassedStrings.SetActive(true);
        // Scheduled by method name, so nameof keeps the call in step with a rename.
        CallLater(nameof(DisableTutorialPassedStrings), TutorialTextsSeconds);
    }

    public void DisableTutorialPassedStrings() => TutorialPassedStrings.SetActive(false);

    public void PauseButtonPressed()
    {
        SoundManager.Instance?.PlayUIClick();
        // Panel slides run on unscaled time and still move while this is 0;
        // PauseMenuUI.ResumeButtonPressed or UIManager's first frame after a reload sets it back
        // to 1.
        Time.TimeScale = 0f;
        uIManager.ActivatePauseScreen();
    }

    public void SetUIManager(UIManager uiMngr) => uIManager = uiMngr;
}
