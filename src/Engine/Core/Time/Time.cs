using System.Diagnostics;

namespace StackTide.Engine;

/// <summary>Static access to the current host's clocks for game code.</summary>
public static class Time
{
    private static Clock C => GameHost.Current.Clock;

    /// <summary>Scaled seconds of this frame; the fixed step inside a physics step.</summary>
    public static float DeltaTime => C.InPhysicsStep ? Clock.FixedStep : C.ScaledDeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float ScaledTime => (float)(C.InPhysicsStep ? C.FixedTime : C.ScaledTime);
    /// <summary>Scaled time as it stood at the start of this frame, also inside physics steps and contact calls.</summary>
    public static float FrameScaledTime => (float)C.ScaledTime;
    public static float UnscaledTime => (float)C.UnscaledTime;
    public static float RealTimeSinceStart => (float)C.RealTimeSinceStart;
    public static int FrameCount => C.FrameCount;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static int TargetFrameRate { get => C.TargetFrameRate; set => C.TargetFrameRate = value; }
    public static int VSyncCount { get => C.VSyncCount; set => C.VSyncCount = value; }
}
