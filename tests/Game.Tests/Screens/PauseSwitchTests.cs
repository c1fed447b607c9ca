/*
 * Checks that the pause panel's sound and vibration switches agree with the stored settings, the
 * live state and the icons, and that the version label has the right form. One test stores a value
 * before the scene loads and looks at the result without opening the panel; another opens the
 * panel and clicks the switches. A stored 1 means on and any other value tested means off.
 */
using StackTide.Engine;
using StackTide.Game;
using StackTide.Game.Tests.Support;

namespace StackTide.Game.Tests.Screens;

/// <summary>The pause panel's switches, kept in the settings and applied when the scene loads, and its version label.</summary>
public class PauseSwitchTests
{
    [Fact]
    public void A_stored_sound_switch_of_0_mutes_from_the_load_before_the_pause_panel_ever_opens()
    {
        using var s = new GameSession(atMenu: true, settings: st => st.SetInt(Globals.soundToggleKey, 0));
        Assert.Equal(0f, s.Host.Audio.MasterVolume);
        Assert.False(s.Screens.PauseMenuUI.SceneObject.ActiveSelf);
        var pause = s.Screens.PauseMenuUI;
        Assert.Same(pause.SoundOffIcon, pause.SoundButton.GetComponent<UIImage>()!.Sprite);
        Assert.True(Globals.VibrationOnFlag);
    }

    [Fact]
    public void The_switches_flip_what_is_stored_and_shown_and_sound_off_is_silent_while_sound_on_is_heard()
    {
        using var s = new GameSession(tutorialPassed: true);
        var pause = s.Screens.PauseMenuUI;
        var click = SoundManager.Instance!.uiClickClip!;
        Assert.Equal(1f, s.Host.Audio.MasterVolume);
        // The panel is opened and given half a second before the baseline is counted, so the pause
        // button's own click is not mistaken for a switch's.
        s.Click("PauseButton");
        s.Seconds(0.5f);

        // Only plays at a master volume above 0 count as heard. Switching off must therefore mute
        // before any click sounds, leaving the count as it was, and switching on must restore the
        // volume first, adding exactly one.
        int clicks = s.Audio.PlaysOf(click).Count(p => p.MasterVolume > 0f);
        s.Click("SoundButton");
        Assert.Equal(0, s.Host.Settings.GetInt(Globals.soundToggleKey));
        Assert.Equal(0f, s.Host.Audio.MasterVolume);
        Assert.Same(pause.SoundOffIcon, pause.SoundButton.GetComponent<UIImage>()!.Sprite);
        Assert.Equal(clicks, s.Audio.PlaysOf(click).Count(p => p.MasterVolume > 0f));
        s.Click("SoundButton");
        Assert.Equal(1, s.Host.Settings.GetInt(Globals.soundToggleKey));
        Assert.Equal(1f, s.Host.Audio.MasterVolume);
        Assert.Equal(clicks + 1, s.Audio.PlaysOf(click).Count(p => p.MasterVolume > 0f));

        s.Click("VibrationButton");
        Assert.Equal(0, s.Host.Settings.GetInt(Globals.vibrationToggleKey));
        Assert.False(Globals.VibrationOnFlag);
        Assert.Same(pause.VibrationOffIcon, pause.VibrationButton.GetComponent<UIImage>()!.Sprite);

        // A value that is neither 0 nor 1 reads as off, and the next flip stores 1.
        s.Host.Settings.SetInt(Globals.vibrationToggleKey, 7);
        s.Click("VibrationButton");
        Assert.Equal(1, s.Host.Settings.GetInt(Globals.vibrationToggleKey));
        Assert.True(Globals.VibrationOnFlag);
    }

    [Fact]
    public void The_version_label_is_v_followed_by_the_informational_version()
    {
        using var s = new GameSession(atMenu: true);
        string text = s.Screens.PauseMenuUI.VerstionText.Text;
        Assert.Equal("v" + PauseMenuUI.AppVersion, text);
        // The pattern is anchored at both ends, so a suffix after the third number would fail.
        Assert.Matches(@"^v\d+\.\d+\.\d+$", text);
    }
}
