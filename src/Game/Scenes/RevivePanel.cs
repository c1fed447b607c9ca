/*
 * Builds the revive offer and returns its ReviveUI component, with the panel left inactive. The
 * component is added before the buttons because both are bound to its methods, so the panel itself
 * decides nothing. MainScene keeps the result in UIManager.ReviveUI, the way back to the hidden
 * panel.
 */
using StackTide.Engine;
using StackTide.Game.Art;

namespace StackTide.Game.Scenes;

/// <summary>The revive offer: watch an ad to go on with three lives, or no thanks.</summary>
internal static class RevivePanel
{
    private static class At
    {
        public static readonly Layout Panel = Layout.Centered(0, 0, 860, 900);
        public static readonly Layout Title = Layout.Centered(0, 320, 800, 130);
        /// <summary>
        /// Two lines of text fit between title and button: the box spans y 60 to 240, the title
        /// ends at 255 and the button starts at 30.
        /// </summary>
        public static readonly Layout Text = Layout.Centered(0, 150, 780, 180);
        public static readonly Layout Revive = Layout.Centered(0, -60, 600, 180);
        public static readonly Layout NoThanks = Layout.Centered(0, -280, 440, 120);
    }

    public static ReviveUI Build(Transform canvas)
    {
        var panel = UiKit.Image("ReviveUI", canvas, At.Panel, SceneArt.RevivePanel, ScreenArt.Cream);
        panel.RaycastTarget = true;
        var revive = panel.SceneObject.AddComponent<ReviveUI>();
        var p = panel.Transform;
        UiKit.Label("Title", p, At.Title, "Out of lives", 96f, UiArt.Ink, font: Fonts.Bold);
        // The number of lives is fixed wording, not read from the rules, so a change to that rule
        // must be repeated here.
        UiKit.Label("Text", p, At.Text, "Watch a short video\nand keep stacking with three lives.", 48f, ScreenArt.Grey);
        UiKit.Button("ReviveButton", p, At.Revive, SceneArt.WideButton, ScreenArt.Green,
            revive.ReviveBtnPressed, icon: SceneArt.PlayIcon, text: "REVIVE", fontSize: 80f);
        UiKit.Button("NoThanksButton", p, At.NoThanks, SceneArt.NoThanksButton, ScreenArt.Grey,
            revive.NoThanksReviveScreen, text: "No thanks", fontSize: 56f);
        // Shown only when a run ends with a revive to offer.
        panel.SceneObject.SetActive(false);
        return revive;
    }
}
