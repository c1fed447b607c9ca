/*
 * Forwards each call to the store of whichever host is current at that moment; no store is cached
 * here, so a change of host takes effect at the next call.
 */
namespace StackTide.Engine;

/// <summary>Static access to the current host's settings store for game code.</summary>
public static class Settings
{
    private static SettingsStore S => GameHost.Current.Settings;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    /// <summary>
    /// Setters and DeleteKey change memory only until this runs; the store's success result is not
    /// passed on.
    /// </summary>
    public static void Save() => S.Save();
}
