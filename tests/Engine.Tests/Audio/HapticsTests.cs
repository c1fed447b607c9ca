/*
 * Checks the static record of haptic plays: the preset and time each play stores, the debug line
 * it logs, and the limit on its length. Plays are made while a GameHost is alive, and creating
 * another host must start the record empty again.
 */
using StackTide.Engine;

namespace StackTide.Engine.Tests.Audio;

public sealed class HapticsTests
{
    [Fact]
    public void Each_preset_played_is_remembered_in_order_with_its_time_and_logged_at_debug_level()
    {
        using var host = new GameHost(new HostOptions { RethrowComponentErrors = true, Seed = 1 });
        using var log = Log.Capture();
        Haptics.Play(HapticPreset.LightImpact);
        // Moves the clock on by 0.25 s, so the second play must carry 0.25 while the first keeps
        // 0.
        host.RunFrame(0.25f);
        Haptics.Play(HapticPreset.Failure);

        Assert.Equal([new HapticPlay(HapticPreset.LightImpact, 0), new HapticPlay(HapticPreset.Failure, 0.25)], Haptics.Played);
        var lines = log.Entries.Where(e => e.Message.StartsWith("Haptics:", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        Assert.All(lines, e => Assert.Equal(LogLevel.Debug, e.Level));
    }

    [Fact]
    public void A_new_host_starts_with_nothing_played_and_the_record_stays_bounded()
    {
        using (new GameHost(new HostOptions { Seed = 1 }))
            for (int i = 0; i < Haptics.Capacity + 10; i++) Haptics.Play(HapticPreset.SoftImpact);
        using var host = new GameHost(new HostOptions { Seed = 1 });
        Assert.Empty(Haptics.Played);
        // The first 10 plays are SoftImpact and the next Capacity are RigidImpact, so only a
        // record that drops its oldest entries ends with RigidImpact alone.
        for (int i = 0; i < Haptics.Capacity + 10; i++) Haptics.Play(i < 10 ? HapticPreset.SoftImpact : HapticPreset.RigidImpact);
        Assert.Equal(Haptics.Capacity, Haptics.Played.Count);
        Assert.All(Haptics.Played, p => Assert.Equal(HapticPreset.RigidImpact, p.Preset));
    }
}
