/*
 * Checks AdCooldownManager against a replaced Clock that returns fixed seconds, with the last ad's
 * stamp kept as text under "LastAdTime" in the settings of a ServiceRun. One test covers the
 * cooldown arithmetic, the other what reaches the settings file.
 */
namespace StackTide.Game.Tests.Services;

public sealed class AdCooldownTests
{
    /// <summary>
    /// At 19 s after the stamp, 20 - 19 = 1 s is left. A clock 100 s behind the stamp gives 20 +
    /// 100 = 120. Text that is no number counts like a missing stamp, so nothing is left to wait
    /// for.
    /// </summary>
    [Theory]
    // stored stamp, current time, ordinary cooldown passed, return-to-app cooldown passed, seconds left
    [InlineData("1000000000", 1_000_000_019, false, false, 1)]
    [InlineData("1000000000", 1_000_000_020, true, false, 0)]
    [InlineData("1000000000", 1_000_000_060, true, true, 0)]
    [InlineData("1000000000", 999_999_900, false, false, 120)]
    [InlineData("letters", 100, true, true, 0)]
    [InlineData("", 100, true, true, 0)]
    [InlineData(null, 100, true, true, 0)]
    public void The_cooldowns_count_whole_seconds_from_the_stored_stamp(string? stamp, long now, bool ordinary, bool returnToApp, int left)
    {
        using var run = new ServiceRun();
        if (stamp is not null) run.Host.Settings.SetString("LastAdTime", stamp);
        AdCooldownManager.Clock = () => now;
        Assert.Equal((ordinary, returnToApp, left), (AdCooldownManager.CanShowAd(), AdCooldownManager.CanShowAdBgInt(), AdCooldownManager.GetRemainingCooldown()));
    }

    [Fact]
    public void A_stamp_is_saved_at_once_and_a_reset_forgets_it_without_saving()
    {
        using var run = new ServiceRun();
        AdCooldownManager.Clock = () => 1_234;
        AdCooldownManager.UpdateAdShownTime();
        Assert.Contains("\"LastAdTime\": \"1234\"", File.ReadAllText(run.PathOf(Engine.SettingsStore.FileName)));
        // The reset changes only the settings in memory, so the file still holds 1234 while the
        // manager already reads 0.
        AdCooldownManager.ResetCooldown();
        Assert.Equal(0, AdCooldownManager.GetLastAdTime());
        Assert.Contains("\"LastAdTime\": \"1234\"", File.ReadAllText(run.PathOf(Engine.SettingsStore.FileName)));
    }
}
