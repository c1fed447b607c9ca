using System.Reflection;
using StackTide.Engine;

namespace StackTide.Game;

/// <summary>
/// The pause panel: the sound and vibration switches kept from one launch to the next, the version, and resume,
/// home and restart. It stands active in the scene so that its creation applies the stored switches at load, then hides.
/// </summary>
public class PauseMenuUI : Component
{
    public Sprite SoundOffIcon = null!;
    public Sprite SoundOnIcon = null!;
    public Sprite VibrationOffIcon = null!;
    public Sprite VibrationOnIcon = null!;
    public SceneObject SoundButton = null!;
    public SceneObject VibrationButton = null!;
    public TextLabel VerstionText = null!;
    private UIManager uIManager = null!;
    private UIImage? _soundImage, _vibrationImage;

    protected override void OnCreate()
    {
        Wiring.Check(this, (nameof(SoundOffIcon), SoundOffIcon), (nameof(SoundOnIcon), SoundOnIcon),
            (nameof(VibrationOffIcon), VibrationOffIcon), (nameof(VibrationOnIcon), VibrationOnIcon),
            (nameof(SoundButton), SoundButton), (nameof(VibrationButton), VibrationButton), (nameof(VerstionText), VerstionText));
        _soundImage = SoundButton?.GetComponent<UIImage>();
        _vibrationImage = VibrationButton?.GetComponent<UIImage>();
        if (SoundButton is not null && _soundImage is null) Log.Error($"PauseMenuUI on '{Name}': SoundButton has no UI image");
        if (VibrationButton is not null && _vibrationImage is null) Log.Error($"PauseMenuUI on '{Name}': VibrationButton has no UI image");

        SetUserSoundAndVibrationSetting();
        // Without its label (reported above) the panel still applies the stored switches and hides.
        if (VerstionText is not null) SetVersionString();
        SceneObject.SetActive(false);
    }

    public void SetUserSoundAndVibrationSetting()
    {
        bool sound = Settings.GetInt(Globals.soundToggleKey, 1) == 1;
        ShowSound(sound);
        bool vibration = Settings.GetInt(Globals.vibrationToggleKey, 1) == 1;
        ShowVibration(vibration);
    }

    private void SetVersionString() => VerstionText.Text = "v" + AppVersion;

    /// <summary>The application's version: the informational version every project takes from Directory.Build.props.</summary>
    public static string AppVersion { get; } =
        typeof(PauseMenuUI).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";

    public void ToggleSound()
    {
        bool on = Settings.GetInt(Globals.soundToggleKey, 1) == 1;
        Settings.SetInt(Globals.soundToggleKey, on ? 0 : 1);
        ShowSound(!on);
        // After the volume change: turning sound off is silent, turning it on is heard.
        SoundManager.Instance?.PlayUIClick();
    }

    public void ToggleVibration()
    {
        bool on = Settings.GetInt(Globals.vibrationToggleKey, 1) == 1;
        Settings.SetInt(Globals.vibrationToggleKey, on ? 0 : 1);
        ShowVibration(!on);
        SoundManager.Instance?.PlayUIClick();
    }

    private void ShowSound(bool on)
    {
        if (_soundImage is not null) _soundImage.Sprite = on ? SoundOnIcon : SoundOffIcon;
        AudioListener.Volume = on ? 1f : 0f;
    }

    private void ShowVibration(bool on)
    {
        if (_vibrationImage is not null) _vibrationImage.Sprite = on ? VibrationOnIcon : VibrationOffIcon;
        Globals.VibrationOnFlag = on;
    }

    public void ResumeButtonPressed()
    {
        Time.TimeScale = 1f;
        SoundManager.Instance?.PlayUIClick();
        uIManager.DeactivatePauseScreen();
    }

    public void HomeButton()
    {
        SoundManager.Instance?.PlayUIClick();
        Globals.GameRestarted = false;
        Engine.Scenes.Load(Engine.Scenes.ActiveIndex);
    }

    public void PauseMenuRestartButton()
    {
        SoundManager.Instance?.PlayUIClick();
        Globals.GameRestarted = true;
        FirebaseManager.LogEvent("Restart_PauseMenu");
        AdsManager.Instance?.ShowInterstitial();
        Engine.Scenes.Load(Engine.Scenes.ActiveIndex);
    }

    public void SetUIManager(UIManager uiMngr) => uIManager = uiMngr;
}
