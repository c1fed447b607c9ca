using StackTide.Engine;

namespace StackTide.Game.Scenes;

/// <summary>The two faces of the game's font.</summary>
internal static class Fonts
{
    public const string Regular = TextLabel.DefaultFont;
    public const string Bold = "DejaVuSans-Bold";
}
