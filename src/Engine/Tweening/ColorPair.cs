namespace StackTide.Engine;

/// <summary>The two end colours of a line.</summary>
public readonly record struct ColorPair(Color Start, Color End);
