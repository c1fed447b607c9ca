using System.Numerics;
using StackTide.Engine;

namespace StackTide.Sdks.Local;

/// <summary>
/// The house ads on screen: a canvas above every other one that outlives scene loads, with the banner strip at the
/// bottom centre, the interstitial over the whole window with its close button, and the rewarded ad with its countdown.
/// The close buttons and the countdown call back into the mediation.
/// </summary>
internal sealed class HouseAdViews : Component
{
    public const string RootName = "HouseAds";
    public const int CanvasOrder = 30000;
    private static readonly Color Page = new(0.07f, 0.11f, 0.2f);
    private static readonly Color Accent = new(1f, 0.82f, 0.25f);

    /// <summary>
    /// Build sets these fields, and Create runs it before handing out the instance; a component
    /// added in another way would hold nulls here.
    /// </summary>
    internal SceneObject BannerStrip = null!;
    internal UIImage BannerBackground = null!;
    internal Button BannerAd = null!;
    internal SceneObject InterstitialPage = null!;
    internal Button InterstitialClose = null!;
    internal SceneObject RewardedPage = null!;
    internal TextLabel RewardedCountdown = null!;
    internal Button RewardedClose = null!;

    /// <summary>
    /// Seconds left, meaningful only while _counting is true.
    /// </summary>
    private double _rewardLeft;
    private bool _counting;
    private Action? _rewardDue;

    public static HouseAdViews Create()
    {
        var root = new SceneObject(RootName);
        int ui = Layers.NameToLayer("UI");
        // A negative index means there is no such layer; the objects then keep the layer they were
        // created with.
        if (ui >= 0) root.Layer = ui;
        root.KeepAcrossSceneLoads();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = CanvasOrder;
        var views = root.AddComponent<HouseAdViews>();
        views.Build(canvas.Transform, ui);
        return views;
    }

    private void Build(Transform canvas, int layer)
    {
        // A 320 × 50 banner, three reference pixels to the point, in a strip as wide as the screen.
        var strip = Rect<UIImage>("Banner", canvas, new(0f, 0f), new(1f, 0f), new(0.5f, 0f), Vector2.Zero, new Vector2(0, 160), layer);
        BannerBackground = strip;
        // The strip spans the whole width, so it must not take touches itself: beside the ad they
        // go on to what lies below.
        BannerBackground.RaycastTarget = false;
        BannerStrip = strip.SceneObject;
        // 320 × 3 = 960 and 50 × 3 = 150; the strip's height of 160 leaves 5 units above and below
        // the ad.
        var ad = Rect<UIImage>("BannerAd", strip.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(960, 150), layer);
        ad.Color = new Color(0.13f, 0.36f, 0.62f);
        BannerAd = ad.SceneObject.AddComponent<Button>();
        Label(ad.Transform, "Ad  ·  StackTide: how high can you stack?", 46f, Color.White, layer);
        BannerStrip.SetActive(false);

        // Anchors at opposite corners with a zero size delta make the page fill the canvas at any
        // window size.
        var page = Rect<UIImage>("Interstitial", canvas, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, layer);
        page.Color = Page;
        InterstitialPage = page.SceneObject;
        Label(page.Transform, "Advertisement\n\nStackTide\nStack it high, keep it dry.", 72f, Color.White, layer);
        InterstitialClose = CloseButton(page.Transform, layer);
        InterstitialPage.SetActive(false);

        var rewarded = Rect<UIImage>("Rewarded", canvas, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, layer);
        rewarded.Color = Page;
        RewardedPage = rewarded.SceneObject;
        Label(rewarded.Transform, "Rewarded ad\n\nWatch to the end for your reward.", 64f, Color.White, layer, new Vector2(0, 200));
        RewardedCountdown = Label(rewarded.Transform, "", 96f, Accent, layer, new Vector2(0, -250));
        RewardedClose = CloseButton(rewarded.Transform, layer);
        RewardedPage.SetActive(false);
    }

    /// <summary>Shows the rewarded page counting down <paramref name="seconds"/> of unscaled time, then calls <paramref name="onReward"/>.</summary>
    public void StartRewarded(double seconds, Action onReward)
    {
        RewardedPage.SetActive(true);
        _rewardLeft = seconds;
        _counting = true;
        _rewardDue = onReward;
        // Written at once so that the page does not open with the text the last ad left.
        RewardedCountdown.Text = CountdownText(seconds);
    }

    /// <summary>
    /// Closing before the countdown ends drops the callback, and the reward with it; after the end
    /// there is only the page left to hide.
    /// </summary>
    public void StopRewarded()
    {
        _counting = false;
        _rewardDue = null;
        RewardedPage.SetActive(false);
    }

    /// <summary>
    /// Tells that the countdown is still running, not that a reward was earned: it turns false both
    /// at the end and on an early close.
    /// </summary>
    public bool RewardPending => _counting;

    protected override void OnFrame()
    {
        if (!_counting) return;
        // Unscaled time keeps the countdown going while the game's time scale is zero.
        _rewardLeft -= Time.UnscaledDeltaTime;
        if (_rewardLeft > 0)
        {
            RewardedCountdown.Text = CountdownText(_rewardLeft);
            return;
        }
        _counting = false;
        // Two lines: at the countdown's size one would run off a portrait window.
        RewardedCountdown.Text = "Reward earned.\nClose to go on.";
        // The field is emptied before the call, so a callback that starts another rewarded ad
        // keeps the new callback it has just set.
        var due = _rewardDue;
        _rewardDue = null;
        due?.Invoke();
    }

    /// <summary>
    /// Rounds up, so 4.2 seconds left reads 5 and 0.1 still reads 1; zero is not shown while time
    /// is left.
    /// </summary>
    private static string CountdownText(double left) => $"Reward in {Math.Ceiling(left):0}";

    /// <summary>
    /// Anchors and pivot lie at the parent's top right corner, so the offset of -40, -40 puts the
    /// button's top and right edges 40 units inside it.
    /// </summary>
    private static Button CloseButton(Transform parent, int layer)
    {
        var back = Rect<UIImage>("Close", parent, new(1f, 1f), new(1f, 1f), new(1f, 1f), new Vector2(-40, -40), new Vector2(260, 120), layer);
        back.Color = new Color(1f, 1f, 1f, 0.92f);
        Label(back.Transform, "Close", 52f, Page, layer);
        return back.SceneObject.AddComponent<Button>();
    }

    /// <summary>
    /// The label stretches over its parent, and the offset shifts that whole area without resizing
    /// it. It takes no touches, so a press on the text reaches the button behind it.
    /// </summary>
    private static TextLabel Label(Transform parent, string text, float size, Color color, int layer, Vector2? offset = null)
    {
        var label = Rect<TextLabel>("Text", parent, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), offset ?? Vector2.Zero, Vector2.Zero, layer);
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Makes a child object with one UIRect, reusing one that is already there, and lays it out
    /// before adding T, so T starts with its final anchors and size.
    /// </summary>
    private static T Rect<T>(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, int layer)
        where T : Component, new()
    {
        var obj = new SceneObject(name);
        if (layer >= 0) obj.Layer = layer;
        obj.Transform.SetParent(parent, keepWorldValues: false);
        var rect = obj.GetComponent<UIRect>() ?? obj.AddComponent<UIRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = position;
        return obj.AddComponent<T>();
    }
}
