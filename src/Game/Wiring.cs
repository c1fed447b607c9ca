using StackTide.Engine;

namespace StackTide.Game;

/// <summary>The scene's references that a component needs, checked once when it is created.</summary>
internal static class Wiring
{
    /// <summary>Logs every reference the scene left empty, by its field's name; true when all are set.</summary>
    public static bool Check(Component owner, params ReadOnlySpan<(string field, object? value)> references)
    {
        bool all = true;
        foreach (var (field, value) in references)
        {
            if (value is not null) continue;
            Log.Error($"{owner.GetType().Name} on '{owner.Name}': the scene did not set {field}");
            all = false;
        }
        return all;
    }
}
