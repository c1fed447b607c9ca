namespace StackTide.Engine;

/// <summary>The project's sorting layers, drawn in table order (first is farthest back).</summary>
public static class SortingLayers
{
    private static List<string> _names = ["Default"];

    public static void Configure(IEnumerable<string> names)
    {
        var list = names.ToList();
        if (!list.Contains("Default")) list.Insert(0, "Default");
        _names = list;
        Version++;
    }

    /// <summary>Counts configurations, so a cached draw rank knows when to be looked up again.</summary>
    internal static int Version { get; private set; }

    /// <summary>Draw rank of a sorting layer; an unknown name ranks as "Default".</summary>
    internal static int Rank(string? name)
    {
        int i = string.IsNullOrEmpty(name) ? -1 : _names.IndexOf(name);
        return i >= 0 ? i : _names.IndexOf("Default");
    }

    /// <summary>A sorting layer's identifier: a number fixed for the life of the table, for comparing layers (not their draw order).</summary>
    public static int IdOf(string? name) => Rank(name);
}
