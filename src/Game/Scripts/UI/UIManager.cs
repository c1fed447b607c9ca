using System.Numerics;
using System.Runtime.CompilerServices;
using StackTide.Engine;

namespace StackTide.Game;

/// <summary>
/// Every change of screen in the game scene: the first frame (main menu, or straight into play after a restart),
/// the play button, the end of a run (revive offer or results), pause, revive, tutorial hand, and the slides of the
/// panels and of the world-space tray. The run rules reach the screens only through here.
/// </summary>
public class UIManager : Component
{
    private const float PlaySlide = 0.6f;
    private const float MenuSlide = 0.4f;
    private const float OfferSlide = 0.4f;
    private const float ResultsDelay = 0.2f;
    private const float TutorialDelay = 1f;
    private const float TrayMargin = 0.1f;
    private const float ResultsPopTime = 1f, ResultsNumberTime = 1f;
    private const int ScoreClickStep = 20, HeightClickStep = 2;

    public Camera? trayCam;
    public SceneObject? ShapeTray;
    public InGameUI InGameUI = null!;
    public GameOverUI GameOverUI = null!;
    public SceneObject MainMenuUI = null!;
    public PauseMenuUI PauseMenuUI = null!;
    public ReviveUI ReviveUI = null!;
    public TextLabel? TowerHeightText;
    public TextLabel ScoreText = null!;
    public SceneObject[] LivesUI = [];
    public GameManager? gameManager;
    public Tutorial tutorial = null!;
    private int savedScore;
    private int savedHeight;
    private Vector2 shapeTrayOriginalPos;

    // A panel's home is its anchored position as the freshly loaded scene holds it; panels of earlier loads are
    // never asked again, so their entries go with them instead of piling up over restarts.
    private static readonly ConditionalWeakTable<UIRect, StrongBox<Vector2>> _homePos = new();
    private float _trayHomeY;
    private bool _trayHomeSet;

    protected override void OnCreate() =>
        Wiring.Check(this, (nameof(InGameUI), InGameUI), (nameof(GameOverUI), GameOverUI), (nameof(MainMenuUI), MainMenuUI),
            (nameof(PauseMenuUI), PauseMenuUI), (nameof(ReviveUI), ReviveUI), (nameof(ScoreText), ScoreText), (nameof(tutorial), tutorial));

    protected override void OnFirstFrame()
    {
        if (ShapeTray is not null) shapeTrayOriginalPos = ShapeTray.Transform.Position.XY();
        Time.TargetFrameRate = 60;
        Time.VSyncCount = 0;
        ScoreText.Text = "0";
        PauseMenuUI.SceneObject.SetActive(false);
        Time.TimeScale = 1f;

        bool restarted = Globals.GameRestarted;
        if (restarted)
        {
            InGameUI.SceneObject.SetActive(true);
            MainMenuUI.SetActive(false);
            AnimateUI(InGameUI.SceneObject, false, PlaySlide);
            AnimateShapeTray(false, PlaySlide, TrayMargin);
            Globals.GameRestarted = false;
        }
        else
        {
            AnimateUI(InGameUI.SceneObject, true, 0f);
            AnimateShapeTray(true, 0f, TrayMargin);
        }
        AdsManager.Instance?.ToggleBannerVisibility(restarted);

        InGameUI.SetUIManager(this);
        PauseMenuUI.SetUIManager(this);
        ReviveUI.SetUIManager(this);
    }

    // ---- what the run rules push ----

    public void UpdateLivesOnUI(int lives, float lifeCooldown) => InGameUI.UpdateLivesOnUI(lives, lifeCooldown);

    public void UpdateTowerHeight(int height) => InGameUI.UpdateTowerHeight(height);

    public void UpdateScoreOnGameUI(int from, int to, float duration = 0.6f, bool useUnscaledTime = false, string format = "N0") =>
        InGameUI.UpdateScoreOnGameUI(from, to, duration, useUnscaledTime, format);

    /// <summary>The last life is gone: the revive offer when one can be paid for with a ready ad, else the results.</summary>
    public void ShowGameOverUI(int score, int height, int revivesRemaining)
    {
        savedScore = score;
        savedHeight = height;
        if (revivesRemaining >= 1 && AdsManager.Instance is { } ads && ads.isRewardedReady())
        {
            ActivateReviveScreen();
            ads.SetGameManager(gameManager!);
            ads.SetUIManager(this);
            return;
        }
        CallLater(nameof(RemoveInGameObjectsAtGameOver), ResultsDelay);
        ShowResults(score, height);
    }

    private void ShowResults(int score, int height)
    {
        GameOverUI.ShowGameOver(score, height, ResultsPopTime, ResultsNumberTime, ScoreClickStep, HeightClickStep);
        GameOverUI.LogGameoverEvent(score, height);
    }

    public void TutorialPassed()
    {
        tutorial.SceneObject.SetActive(false);
        AnimateUI(InGameUI.SceneObject, false, PlaySlide);
        InGameUI.EnableTutorialPassedStrings();
    }

    public void EnableTutoriaIfNotPassed()
    {
        if (Settings.GetInt(Globals.TutorialPassedKey, 0) == 0) tutorial.SceneObject.SetActive(true);
    }

    public void DisableTutorial() => tutorial.SceneObject.SetActive(false);

    // ---- buttons and hand-overs ----

    public void PlayButton()
    {
        SoundManager.Instance?.PlayUIClick();
        FirebaseManager.LogEvent("Start_Play");
        AnimateShapeTray(false, PlaySlide, TrayMargin);
        AnimateUI(MainMenuUI, true, MenuSlide);
        if (Settings.GetInt(Globals.TutorialPassedKey, 0) != 0) AnimateUI(InGameUI.SceneObject, false, PlaySlide);
        else CallLater(nameof(EnableTutoriaIfNotPassed), TutorialDelay);
        AdsManager.Instance?.ToggleBannerVisibility(true);
    }

    public void ActivatePauseScreen()
    {
        PauseMenuUI.SceneObject.SetActive(true);
        AnimateUI(PauseMenuUI.SceneObject, false, OfferSlide);
        AnimateUI(InGameUI.SceneObject, true, OfferSlide);
        AnimateShapeTray(true, OfferSlide, TrayMargin);
    }

    public void DeactivatePauseScreen()
    {
        AnimateUI(PauseMenuUI.SceneObject, true, OfferSlide);
        AnimateUI(InGameUI.SceneObject, false, PlaySlide);
        AnimateShapeTray(false, PlaySlide, TrayMargin);
    }

    private void ActivateReviveScreen()
    {
        AnimateUI(ReviveUI.SceneObject, false, OfferSlide);
        AnimateUI(InGameUI.SceneObject, true, OfferSlide);
        AnimateShapeTray(true, OfferSlide, TrayMargin);
    }

    private void RemoveInGameObjectsAtGameOver()
    {
        GameOverUI.SceneObject.SetActive(true);
        AnimateUI(InGameUI.SceneObject, true, PlaySlide);
        AnimateShapeTray(true, PlaySlide, TrayMargin);
    }

    public void DectivateReviveScreenAfterRevive()
    {
        ReviveUI.LogReviveEvent(savedScore, savedHeight);
        AnimateUI(ReviveUI.SceneObject, true, OfferSlide);
        AnimateUI(InGameUI.SceneObject, false, OfferSlide);
        AnimateShapeTray(false, PlaySlide, TrayMargin);
    }

    public void DectivateReviveScreenAfterNoThanks()
    {
        AnimateUI(ReviveUI.SceneObject, true, OfferSlide);
        ShowResults(savedScore, savedHeight);
    }

    /// <summary>The ad manager's answer to a rewarded ad that failed or was closed before its reward.</summary>
    public void ShowGameoverScreenAfterReviveFailed()
    {
        AnimateUI(InGameUI.SceneObject, true, OfferSlide);
        AnimateShapeTray(true, PlaySlide, TrayMargin);
        ShowResults(savedScore, savedHeight);
    }

    /// <summary>Score and height of the last finished run.</summary>
    public (int score, int height) LastRun => (savedScore, savedHeight);

    // ---- slides ----

    /// <summary>
    /// Slides a panel in from above the canvas or out above it, on unscaled time. An "in" of a panel already at home
    /// jumps above first and slides down again; an "out" starts from wherever the panel stands and ends deactivated.
    /// </summary>
    public void AnimateUI(SceneObject? screenUI, bool moveOut, float duration = 0.35f)
    {
        if (screenUI?.GetComponent<UIRect>() is not { } rect) return;
        if (screenUI.GetComponentInParent<Canvas>()?.SceneObject.GetComponent<UIRect>() is not { } canvasRect) return;

        var home = _homePos.GetValue(rect, r => new StrongBox<Vector2>(r.AnchoredPosition)).Value;
        if (!screenUI.ActiveSelf) screenUI.SetActive(true);
        Tweens.Kill(rect);
        float offY = canvasRect.Height + rect.Height + home.Y;

        if (moveOut)
        {
            Tweens.MoveAnchoredY(rect, offY, duration).SetEase(Ease.InCubic).SetUnscaledTime().OnComplete(() =>
            {
                screenUI.SetActive(false);
                rect.AnchoredPosition = home;
            });
            return;
        }
        if (Approximately(rect.AnchoredPosition.Y, home.Y) || !screenUI.ActiveInHierarchy)
            rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, offY);
        Tweens.MoveAnchoredY(rect, home.Y, duration).SetEase(Ease.OutBack, Tweens.DefaultOvershoot).SetUnscaledTime();
    }

    /// <summary>
    /// Slides the tray below the tray camera's bottom edge or back to its home y, on unscaled time. A slide that starts
    /// where it would end jumps to the other end and runs again.
    /// </summary>
    public void AnimateShapeTray(bool moveOut, float duration = 0.35f, float margin = 0.1f)
    {
        if (ShapeTray is null) return;
        var cam = trayCam ?? Camera.Main;
        if (cam is null)
        {
            Log.Error("TrayCam not assigned");
            return;
        }
        var tray = ShapeTray.Transform;
        if (!_trayHomeSet)
        {
            _trayHomeY = tray.Position.Y;
            _trayHomeSet = true;
        }
        float halfH = HalfHeight(ShapeTray);
        // Cameras here are orthographic.
        float bottomY = cam.Transform.Position.Y - cam.OrthographicSize;
        float offY = bottomY - halfH - margin;

        float from = moveOut ? offY : _trayHomeY, jumpTo = moveOut ? _trayHomeY : offY;
        if (MathF.Abs(tray.Position.Y - from) <= 0.001f) tray.Position = tray.Position with { Y = jumpTo };
        Tweens.Kill(tray);
        if (moveOut) Tweens.MoveY(tray, offY, duration).SetEase(Ease.InCubic).SetUnscaledTime();
        else Tweens.MoveY(tray, _trayHomeY, duration).SetEase(Ease.OutBack, Tweens.DefaultOvershoot).SetUnscaledTime();
    }

    /// <summary>Half the height of what the tray shows: its active renderers, else its colliders, else half a unit.</summary>
    private static float HalfHeight(SceneObject tray)
    {
        if (Union(tray.GetComponentsInChildren<Renderer>(), r => r.WorldBounds) is { } shown) return shown.Extents.Y;
        if (Union(tray.GetComponentsInChildren<Collider2D>(), c => c.Bounds) is { } solid) return solid.Extents.Y;
        return 0.5f;

        static Bounds? Union<T>(List<T> parts, Func<T, Bounds> bounds)
        {
            Bounds? all = null;
            foreach (var p in parts)
            {
                var b = bounds(p);
                if (all is { } u) { u.Encapsulate(b); all = u; }
                else all = b;
            }
            return all;
        }
    }

    public static bool Approximately(float a, float b, float eps = 0.01f) => eps >= MathF.Abs(a - b);
}
