using StackTide.Engine;

namespace StackTide.Game;

/// <summary>State shared by the whole game. Every member is static and keeps its value across scene loads.</summary>
public class Globals : Component
{
    public static bool isGameOver = false;
    public static readonly string BestScoreKey = "BestScore";
    public static readonly string BestHeightKey = "BestHeight";
    public static readonly string TutorialPassedKey = "TutorialPassed";
    public static bool GameRestarted = false;
    public static bool inPlayMode = false;
    public static readonly string soundToggleKey = "SoundToggle";
    public static readonly string vibrationToggleKey = "VibrationToggle";
    public static long cooldown_int = 20;
    public static long cooldown_int_bg = 60;
    public static bool isFbInitialized = false;
    public static bool appsFlyerInit = false;
    public static bool VibrationOnFlag { get; set; } = false;
    public static bool AdsManagerInit { get; set; } = false;

    /// <summary>Puts every member back to its first value (a new process, for tests).</summary>
    internal static void ResetForNewProcess()
    {
        isGameOver = false;
        GameRestarted = false;
        inPlayMode = false;
        cooldown_int = 20;
        cooldown_int_bg = 60;
        isFbInitialized = false;
        appsFlyerInit = false;
        VibrationOnFlag = false;
        AdsManagerInit = false;
    }
}
