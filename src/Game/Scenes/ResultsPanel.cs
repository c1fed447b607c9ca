/*
 * Builds the results panel, stores its changeable parts in a GameOverUI component and returns that
 * component with the panel switched off. The component comes first because the restart button is
 * bound to one of its methods. Score and height are two blocks of the same shape: caption, large
 * value, best value and a badge made by Badge. The numbers are placeholders, to be replaced
 * through the stored labels before the panel is of use.
 */
using System.Numerics;
using StackTide.Engine;
using StackTide.Game.Art;

namespace StackTide.Game.Scenes;

/// <summary>The results of a run: score and height with their bests, a new-best badge beside each, and the restart button.</summary>
internal static class ResultsPanel
{
    private static class At
    {
        public static readonly Layout Panel = Layout.Centered(0, 0, 880, 1240);
        public static readonly Layout Title = Layout.Centered(0, 510, 820, 130);
        /// <summary>
        /// The height block repeats the score block 340 lower: captions at 380 and 40, values at
        /// 275 and -65, badges at 390 and 50, bests at 165 and -175. Shift both blocks together to
        /// keep them alike.
        /// </summary>
        public static readonly Layout ScoreCaption = Layout.Centered(0, 380, 600, 70);
        public static readonly Layout Score = Layout.Centered(0, 275, 800, 160);
        public static readonly Layout ScoreBadge = Layout.Centered(270, 390, 270, 84);
        /// <summary>
        /// Caption and value meet at the middle: the caption's box ends at x -10 and is
        /// right-aligned, the value's begins at 10 and is left-aligned. The pair reads as one
        /// phrase however many digits follow.
        /// </summary>
        public static readonly Layout BestScoreCaption = Layout.Centered(-160, 165, 300, 70);
        public static readonly Layout BestScore = Layout.Centered(160, 165, 300, 70);
        public static readonly Layout HeightCaption = Layout.Centered(0, 40, 600, 70);
        public static readonly Layout Height = Layout.Centered(0, -65, 800, 160);
        public static readonly Layout HeightBadge = Layout.Centered(270, 50, 270, 84);
        public static readonly Layout BestHeightCaption = Layout.Centered(-160, -175, 300, 70);
        public static readonly Layout BestHeight = Layout.Centered(160, -175, 300, 70);
        public static readonly Layout Restart = Layout.Centered(0, -410, 620, 190);
        public const float BadgeTilt = 8f;
    }

    /// <summary>
    /// The returned component is the handle to a panel that starts inactive; MainScene stores it in
    /// UIManager.GameOverUI, from where it can be activated.
    /// </summary>
    public static GameOverUI Build(Transform canvas)
    {
        var panel = UiKit.Image("GameOverUI", canvas, At.Panel, SceneArt.ResultsPanel, ScreenArt.Cream);
        // As on the pause panel, this makes the panel catch touches that would otherwise reach the
        // play field.
        panel.RaycastTarget = true;
        var results = panel.SceneObject.AddComponent<GameOverUI>();
        var p = panel.Transform;
        UiKit.Label("Title", p, At.Title, "Game over", 100f, UiArt.Ink, font: Fonts.Bold);

        UiKit.Label("ScoreCaption", p, At.ScoreCaption, "SCORE", 48f, ScreenArt.Grey, font: Fonts.Bold);
        results.gameOverScore = UiKit.Label("Score", p, At.Score, "0", 150f, UiArt.Ink, font: Fonts.Bold);
        UiKit.Label("BestScoreCaption", p, At.BestScoreCaption, "Best", 50f, ScreenArt.Grey, TextAlignment.Right);
        results.gameOverBestScore = UiKit.Label("BestScore", p, At.BestScore, "0", 56f, UiArt.Ink, TextAlignment.Left, Fonts.Bold);
        // The badge object itself is kept, not its label, so it can be shown or hidden whole and
        // apart from the score badge's twin further down.
        results.isBestScoreTxt = Badge("NewBestScore", p, At.ScoreBadge);

        UiKit.Label("HeightCaption", p, At.HeightCaption, "HEIGHT", 48f, ScreenArt.Grey, font: Fonts.Bold);
        results.gameOverHeight = UiKit.Label("Height", p, At.Height, "0m", 150f, UiArt.Ink, font: Fonts.Bold);
        UiKit.Label("BestHeightCaption", p, At.BestHeightCaption, "Best", 50f, ScreenArt.Grey, TextAlignment.Right);
        results.gameOverBestHeight = UiKit.Label("BestHeight", p, At.BestHeight, "0m", 56f, UiArt.Ink, TextAlignment.Left, Fonts.Bold);
        results.isBestHeightTxt = Badge("NewBestHeight", p, At.HeightBadge);

        var restart = UiKit.Button("RestartButton", p, At.Restart, SceneArt.RestartButton, ScreenArt.Orange,
            results.RestartGameGameOver, icon: SceneArt.RestartIcon, text: "RESTART", fontSize: 84f);
        // Keeps the button's scene object, so the component can switch the button as a whole, with
        // its icon and text.
        results.RestartBtn = restart.SceneObject;
        // Activated when a run ends.
        panel.SceneObject.SetActive(false);
        return results;
    }

    /// <summary>
    /// Makes one tilted badge and returns its outer object.
    /// </summary>
    private static SceneObject Badge(string name, Transform parent, Layout layout)
    {
        var badge = UiKit.Image(name, parent, layout, SceneArt.Badge, ScreenArt.Gold);
        badge.Transform.LocalAngle = At.BadgeTilt;
        // The label is a child of the badge, so it tilts with it. Its box has the badge's own
        // size, 270 by 84, raised by 3; resizing the badge layouts means changing these numbers as
        // well.
        UiKit.Label("Text", badge.Transform, Layout.Centered(0, 3, 270, 84), "NEW BEST!", 44f, UiArt.Ink, font: Fonts.Bold);
        return badge.SceneObject;
    }
}
