/*
 * Parses the hex strings once, when the type is initialised, into an immutable array that random
 * draws then index.
 */
using System.Collections.Immutable;
using StackTide.Engine;

namespace StackTide.Game;

/// <summary>The six block colours; one is drawn at random for each piece.</summary>
public static class BlockColorPalette
{
    private static readonly string[] _hexColors = ["#D43F3B", "#EEBA4B", "#3F60E3", "#43B950", "#9464D8", "#E86A45"];

    /// <summary>
    /// Must stay below _hexColors: static initialisers run in textual order, and Parse would
    /// otherwise receive null.
    /// </summary>
    public static readonly ImmutableArray<Color> Colors = Parse(_hexColors);

    internal static ImmutableArray<Color> Parse(IReadOnlyList<string> hexColors)
    {
        var colors = ImmutableArray.CreateBuilder<Color>(hexColors.Count);
        // Setting the count makes the slots assignable by index and fills the capacity, which
        // MoveToImmutable demands.
        colors.Count = hexColors.Count;
        for (int i = 0; i < hexColors.Count; i++)
        {
            if (Color.TryParseHtml(hexColors[i], out var c)) colors[i] = c;
            else
            {
                Log.Warning("Failed to parse color " + hexColors[i]);
                // A bad entry keeps its slot, so indexes and length still match the input.
                colors[i] = Color.Magenta;
            }
        }
        return colors.MoveToImmutable();
    }

    /// <summary>A copy of one palette colour, drawn uniformly.</summary>
    public static Color GetRandomBlockColor() => Colors[Rng.Range(0, Colors.Length)];
}
