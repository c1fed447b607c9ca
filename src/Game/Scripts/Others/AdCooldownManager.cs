using StackTide.Engine;

namespace StackTide.Game;

/// <summary>The time of the last interstitial, stored, and the two cooldowns counted from it.</summary>
public static class AdCooldownManager
{
    private const string LastAdTimeKey = "LastAdTime";

    /// <summary>The device clock in whole seconds since 1970 (UTC); tests put a clock they can move here.</summary>
    internal static Func<long> Clock { get; set; } = static () => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    public static bool CanShowAd()
    {
        long last = GetLastAdTime();
        return GetUnixTime() - last >= Globals.cooldown_int;
    }

    public static bool CanShowAdBgInt()
    {
        long last = GetLastAdTime();
        return GetUnixTime() - last >= Globals.cooldown_int_bg;
    }

    public static void UpdateAdShownTime()
    {
        Settings.SetString(LastAdTimeKey, GetUnixTime().ToString(System.Globalization.CultureInfo.InvariantCulture));
        Settings.Save();
    }

    public static long GetLastAdTime() =>
        long.TryParse(Settings.GetString(LastAdTimeKey, "0"), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out long t) ? t : 0;

    public static int GetRemainingCooldown()
    {
        long left = GetLastAdTime() + Globals.cooldown_int - GetUnixTime();
        return left < 0 ? 0 : (int)left;
    }

    public static void ResetCooldown() => Settings.DeleteKey(LastAdTimeKey);

    private static long GetUnixTime() => Clock();
}
