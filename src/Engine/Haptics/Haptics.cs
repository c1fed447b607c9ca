using System.Runtime.CompilerServices;

namespace StackTide.Engine;

/// <summary>The preset vibration patterns the game asks for.</summary>
public enum HapticPreset { LightImpact, SoftImpact, RigidImpact, Failure }

public readonly record struct HapticPlay(HapticPreset Preset, double Time);

/// <summary>
/// The haptics library. A desktop has no vibration motor, so a play is only remembered (per host, the latest
/// <see cref="Capacity"/>) and written to the log at debug level.
/// </summary>
public static class Haptics
{
    public const int Capacity = 1024;

    private static readonly ConditionalWeakTable<GameHost, List<HapticPlay>> _played = new();
    private static readonly List<HapticPlay> _none = [];

    public static void Play(HapticPreset preset)
    {
        var host = GameHost.CurrentOrNull;
        double time = host?.Clock.UnscaledTime ?? 0;
        if (host is not null)
        {
            var list = _played.GetValue(host, static _ => []);
            if (list.Count == Capacity) list.RemoveAt(0);
            list.Add(new HapticPlay(preset, time));
        }
        // Formatting the line costs on every pick-up and landing; only when it will be written.
        if (Log.IsEnabled(LogLevel.Debug)) Log.Debug($"Haptics: {preset} (no vibration motor here)");
    }

    /// <summary>The presets played on the current host, oldest first.</summary>
    public static IReadOnlyList<HapticPlay> Played =>
        GameHost.CurrentOrNull is { } host && _played.TryGetValue(host, out var list) ? list : _none;
}
