/*
 * Lays out a run's display on the canvas it is given and returns the two components that drive it.
 * Build puts InGameUI on a full-size panel, creates the widgets under it and stores the ones that
 * change in that component's fields. Combo does the same for ComboManager, in a separate branch of
 * the canvas. Nothing is updated here: the labels start at zero, and the tutorial text and combo
 * counter start switched off.
 */
using System.Numerics;
using StackTide.Engine;
using StackTide.Game.Art;

namespace StackTide.Game.Scenes;

/// <summary>The heads-up display of a run: pause button, tower height, score, three hearts, the tutorial-passed texts and the combo counter.</summary>
internal static class InGameDisplay
{
    /// <summary>
    /// Carries just the two driving components, since the labels, hearts and bar are reachable
    /// through their fields.
    /// </summary>
    public sealed record Parts(InGameUI Display, ComboManager Combo);

    /// <summary>
    /// Offsets run from the anchor with x to the right and y up, so items at the top have a
    /// negative y and the hearts on the right a negative x.
    /// </summary>
    private static class At
    {
        public static readonly Layout Pause = Layout.At(Layout.TopLeft, 40, -40, 130, 130, pivot: Layout.TopLeft);
        /// <summary>
        /// The pause button ends at 40 + 130 = 170, which leaves a gap of 30 before this label.
        /// </summary>
        public static readonly Layout Height = Layout.At(Layout.TopLeft, 200, -58, 360, 90, pivot: Layout.TopLeft);
        public static readonly Layout Score = Layout.At(Layout.Top, 0, -150, 700, 150);
        /// <summary>
        /// HeartGap is the step from one heart to the next, not the space between them: 105 less
        /// the size of 90 leaves 15 free.
        /// </summary>
        public const float HeartSize = 90, HeartGap = 105, HeartRight = -80, HeartTop = -105;
        public static readonly Layout TutorialPassed = Layout.Centered(0, 380, 900, 200);
        public static readonly Layout Combo = Layout.At(Layout.BottomLeft, 0, 0, 260, 120);
        /// <summary>
        /// Anchored at the label's bottom centre and pivoted at its own top centre, so the bar
        /// hangs 4 below the label.
        /// </summary>
        public static readonly Layout ComboBarBack = Layout.At(new Vector2(0.5f, 0f), 0, -4, 190, 30, pivot: new Vector2(0.5f, 1f));
        /// <summary>
        /// Smaller than its 190 by 30 backing, which leaves a rim of 6 at the sides and 5 above and
        /// below.
        /// </summary>
        public static readonly Layout ComboBar = Layout.Centered(0, 0, 178, 20);
    }

    public static Parts Build(Canvas canvas)
    {
        var panel = UiKit.Panel("InGameUI", canvas.Transform, Layout.Fill);
        var display = panel.SceneObject.AddComponent<InGameUI>();

        UiKit.Button("PauseButton", panel.Transform, At.Pause, SceneArt.PauseButton, ScreenArt.Blue,
            display.PauseButtonPressed, icon: SceneArt.PauseIcon);

        var height = UiKit.Label("TowerHeight", panel.Transform, At.Height, "0m", 64f, UiArt.Ink, TextAlignment.Left, Fonts.Bold);
        display.TowerHeightText = height;

        var score = UiKit.Label("Score", panel.Transform, At.Score, "0", 120f, UiArt.Ink, font: Fonts.Bold);
        display.ScoreText = score;

        var heart = SceneArt.Heart;
        var icons = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            // Counts back from the right edge: i = 0, 1, 2 gives x = -290, -185 and -80, so Life_0
            // is leftmost and the icons array runs left to right.
            var place = Layout.At(Layout.TopRight, At.HeartRight - At.HeartGap * (2 - i), At.HeartTop, At.HeartSize, At.HeartSize);
            var icon = UiKit.Image($"Life_{i}", panel.Transform, place, heart, Color.White);
            icon.SceneObject.AddComponent<SpriteFlicker>();
            icons[i] = icon.SceneObject;
        }
        display.LivesUI = icons;
        // The burst's colour is fixed in its template, so this and the combo's pop each need their
        // own.
        display.LifeLostPopFx = UiArt.CreateBurstTemplate("LifeLostPop", UiArt.HeartRed, SceneArt.Spark).GetComponent<ParticleEffect>();

        var passed = UiKit.Label("TutorialPassed", panel.Transform, At.TutorialPassed, "Nice drop!\nKeep stacking, as high as you can.", 54f, UiArt.Ink);
        passed.SceneObject.SetActive(false);
        display.TutorialPassedStrings = passed.SceneObject;

        // The counter hangs from the canvas rather than the panel, so switching the panel off does
        // not reach it.
        return new Parts(display, Combo(canvas));
    }

    /// <summary>The combo counter: the count, with a bar under it that drains over the streak window.</summary>
    private static ComboManager Combo(Canvas canvas)
    {
        var comboLabel = UiKit.Label("Combo", canvas.Transform, At.Combo, "", 112f, Color.White, font: Fonts.Bold);
        var pill = SceneArt.Pill;
        var barBack = UiKit.Image("ComboBarBack", comboLabel.Transform, At.ComboBarBack, pill, new Color(0.09f, 0.17f, 0.3f, 0.7f));
        var bar = UiKit.Image("ComboBar", barBack.Transform, At.ComboBar, pill, new Color(1f, 0.82f, 0.25f));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        // The fill keeps to the left end, so the bar shortens from the right as it drains.
        bar.FillOrigin = FillOrigin.Left;
        var combo = comboLabel.SceneObject.AddComponent<ComboManager>();
        combo.labelTMP = comboLabel;
        combo._img = bar;
        combo.popEffect = UiArt.CreateBurstTemplate("ComboPop", new Color(1f, 0.82f, 0.25f), SceneArt.Spark).GetComponent<ParticleEffect>();
        // The bar and its backing are children of the label, so this hides the whole counter.
        comboLabel.SceneObject.SetActive(false);
        return combo;
    }
}
