/*
 * Builds the main menu as a tree of images, labels and one button under the given canvas, and
 * returns its root object. Build works from the root down: a panel filling the parent, the title
 * and tagline hung from its top edge, then a centred card whose two rows pair a caption with a
 * value. The value labels are stored in the MainMenuUI component, so their "0" and "0m"
 * placeholders can be replaced through it, while the button calls straight into the UIManager
 * passed in.
 */
using StackTide.Engine;
using StackTide.Game.Art;

namespace StackTide.Game.Scenes;

/// <summary>The main menu over the sky: the title, the two records on a card and a big play button.</summary>
internal static class MainMenuPanel
{
    private static class At
    {
        public static readonly Layout Title = Layout.At(Layout.Top, 0, -360, 1040, 240);
        public const float TitleDrop = 10f;
        public static readonly Layout Tagline = Layout.At(Layout.Top, 0, -515, 1000, 80);
        public static readonly Layout Card = Layout.Centered(0, 225, 780, 300);
        /// <summary>
        /// Offsets here count from the card's centre. Columns at x -170 and 170, 380 wide, reach
        /// out to 360, which is 30 short of the card's edge at 390. They overlap by 40 in the
        /// middle, so short texts stay apart because captions align left and values right.
        /// </summary>
        public static readonly Layout ScoreCaption = Layout.Centered(-170, 62, 380, 90);
        public static readonly Layout ScoreValue = Layout.Centered(170, 62, 380, 90);
        public static readonly Layout HeightCaption = Layout.Centered(-170, -62, 380, 90);
        public static readonly Layout HeightValue = Layout.Centered(170, -62, 380, 90);
        public static readonly Layout Play = Layout.Centered(0, -60, 600, 210);
    }

    /// <summary>
    /// The button is bound to a method of screens, so that object must exist first. MainScene fills
    /// in its references only after this returns, so nothing here may read them.
    /// </summary>
    public static SceneObject Build(Transform canvas, UIManager screens)
    {
        var panel = UiKit.Panel("MainMenuUI", canvas, Layout.Fill);
        var menu = panel.SceneObject.AddComponent<MainMenuUI>();

        UiKit.ShadowedLabel("Title", panel.Transform, At.Title, "StackTide", 190f, Color.White, UiArt.Ink.WithAlpha(0.45f), At.TitleDrop);
        UiKit.Label("Tagline", panel.Transform, At.Tagline, "Stack high. Mind the tide.", 52f, UiArt.Ink);

        var card = UiKit.Image("Records", panel.Transform, At.Card, SceneArt.RecordsCard, ScreenArt.Cream);
        UiKit.Label("BestScoreCaption", card.Transform, At.ScoreCaption, "Best score", 52f, ScreenArt.Grey, TextAlignment.Left);
        menu.mainMenuBestScore = UiKit.Label("BestScore", card.Transform, At.ScoreValue, "0", 70f, UiArt.Ink, TextAlignment.Right, Fonts.Bold);
        UiKit.Label("BestHeightCaption", card.Transform, At.HeightCaption, "Best height", 52f, ScreenArt.Grey, TextAlignment.Left);
        menu.mainMenuBestHeight = UiKit.Label("BestHeight", card.Transform, At.HeightValue, "0m", 70f, UiArt.Ink, TextAlignment.Right, Fonts.Bold);

        UiKit.Button("PlayButton", panel.Transform, At.Play, SceneArt.PlayButton, ScreenArt.Orange,
            screens.PlayButton, icon: SceneArt.PlayIcon, text: "PLAY", fontSize: 104f);
        return panel.SceneObject;
    }
}
