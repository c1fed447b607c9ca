namespace StackTide.Game.Art;

/// <summary>
/// The generated pictures, made once a run and shared by every load of a scene: a restart then makes no pixels and
/// the window uploads no texture again. Only what nothing changes once made belongs here; renderers and images tint
/// with their own colour, never the texture's pixels.
/// </summary>
internal static class ArtCache
{
    // Lazy entries: a picture being made on one thread holds up only callers that want that same picture.
    private static readonly Dictionary<string, Lazy<object>> _made = [];

    public static T Once<T>(string key, Func<T> make) where T : class
    {
        Lazy<object> entry;
        lock (_made)
        {
            if (!_made.TryGetValue(key, out entry!)) _made[key] = entry = new Lazy<object>(make, LazyThreadSafetyMode.ExecutionAndPublication);
        }
        return (T)entry.Value;
    }
}
