/*
 * Builds the pause panel and returns its PauseMenuUI component, through which the panel is later
 * reached. The component is added before the widgets because the buttons are bound to its methods
 * and the switch pictures are read back from its fields. Build then works down the panel: title,
 * two switches, resume, home and restart, version. Switch makes a two-layer button, a round face
 * with the icon as its child, and gives back the icon object for the component to keep.
 */
using StackTide.Engine;
using StackTide.Game.Art;

namespace StackTide.Game.Scenes;

/// <summary>The pause panel: sound and vibration switches, resume, home and restart, and the version.</summary>
internal static class PausePanel
{
    private static class At
    {
        public static readonly Layout Panel = Layout.Centered(0, 0, 860, 1200);
        public static readonly Layout Title = Layout.Centered(0, 480, 800, 130);
        /// <summary>
        /// Left and right columns mirror each other at x -150 and 150; faces 220 wide leave a gap
        /// of 80 between them. Each caption sits just under its button: the sound face ends at y
        /// 250 - 110 = 140 and its caption starts at 100 + 35 = 135. Moving one means moving the
        /// other.
        /// </summary>
        public static readonly Layout Sound = Layout.Centered(-150, 250, 220, 220);
        public static readonly Layout Vibration = Layout.Centered(150, 250, 220, 220);
        /// <summary>
        /// Relative to the round face, not the panel: 150 inside 220, with the centre raised by 6.
        /// </summary>
        public static readonly Layout SwitchIcon = Layout.Centered(0, 6, 150, 150);
        public static readonly Layout SoundCaption = Layout.Centered(-150, 100, 280, 70);
        public static readonly Layout VibrationCaption = Layout.Centered(150, 100, 280, 70);
        public static readonly Layout Resume = Layout.Centered(0, -80, 600, 180);
        public static readonly Layout Home = Layout.Centered(-150, -310, 220, 190);
        public static readonly Layout Restart = Layout.Centered(150, -310, 220, 190);
        public static readonly Layout HomeCaption = Layout.Centered(-150, -450, 280, 70);
        public static readonly Layout RestartCaption = Layout.Centered(150, -450, 280, 70);
        /// <summary>
        /// The lowest item: it spans y -515 to -575, leaving 25 above the panel's bottom edge at
        /// -600.
        /// </summary>
        public static readonly Layout Version = Layout.Centered(0, -545, 600, 60);
    }

    public static PauseMenuUI Build(Transform canvas)
    {
        var panel = UiKit.Image("PauseMenuUI", canvas, At.Panel, SceneArt.PausePanel, ScreenArt.Cream);
        // Touches on the panel stop there instead of reaching the play field below.
        panel.RaycastTarget = true;
        var pause = panel.SceneObject.AddComponent<PauseMenuUI>();
        var p = panel.Transform;

        UiKit.Label("Title", p, At.Title, "Paused", 100f, UiArt.Ink, font: Fonts.Bold);

        // These four must be set before the Switch calls below, which take their starting picture
        // from the fields.
        pause.SoundOnIcon = SceneArt.SoundOnIcon;
        pause.SoundOffIcon = SceneArt.SoundOffIcon;
        pause.VibrationOnIcon = SceneArt.VibrationOnIcon;
        pause.VibrationOffIcon = SceneArt.VibrationOffIcon;
        // Both switches start with their "on" picture whatever the player has stored; the
        // component holds both pictures and the icon object, so it can swap them.
        pause.SoundButton = Switch("Sound", p, At.Sound, pause.SoundOnIcon, pause.ToggleSound);
        pause.VibrationButton = Switch("Vibration", p, At.Vibration, pause.VibrationOnIcon, pause.ToggleVibration);
        UiKit.Label("SoundCaption", p, At.SoundCaption, "Sound", 46f, ScreenArt.Grey);
        UiKit.Label("VibrationCaption", p, At.VibrationCaption, "Vibration", 46f, ScreenArt.Grey);

        UiKit.Button("ResumeButton", p, At.Resume, SceneArt.WideButton, ScreenArt.Green,
            pause.ResumeButtonPressed, icon: SceneArt.PlayIcon, text: "RESUME", fontSize: 80f);
        UiKit.Button("HomeButton", p, At.Home, SceneArt.SmallButton, ScreenArt.Blue, pause.HomeButton, icon: SceneArt.HomeIcon);
        UiKit.Button("RestartButton", p, At.Restart, SceneArt.SmallButton, ScreenArt.Orange, pause.PauseMenuRestartButton, icon: SceneArt.RestartIcon);
        UiKit.Label("HomeCaption", p, At.HomeCaption, "Home", 46f, ScreenArt.Grey);
        UiKit.Label("RestartCaption", p, At.RestartCaption, "Restart", 46f, ScreenArt.Grey);

        pause.VerstionText = UiKit.Label("Version", p, At.Version, "v", 38f, ScreenArt.Grey);
        // Active as the scene stands, so that its creation applies the stored switches; it then hides itself.
        return pause;
    }

    /// <summary>A round face with the switch's icon on it; the icon object is the switch whose image shows its state.</summary>
    private static SceneObject Switch(string name, Transform parent, Layout layout, Sprite icon, Action onClick)
    {
        var face = UiKit.Image(name + "Face", parent, layout, SceneArt.SwitchFace, ScreenArt.Blue);
        // The button is a child of the face and its own image is the icon. Its target graphic is
        // therefore pointed at the face, while the returned object remains the icon, so changing
        // that object's image leaves the round face as it is.
        var button = UiKit.Button(name + "Button", face.Transform, At.SwitchIcon, icon, Color.White, onClick);
        button.TargetGraphic = face;
        return button.SceneObject;
    }
}
