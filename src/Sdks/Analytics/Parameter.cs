namespace StackTide.Sdks.Analytics;

/// <summary>One parameter of an analytics event: a name with a text or a double value.</summary>
public sealed class Parameter
{
    public Parameter(string name, string value) { Name = name; Text = value; }
    public Parameter(string name, double value) { Name = name; Number = value; }

    public string Name { get; }
    /// <summary>The text value, or null when the value is a number.</summary>
    public string? Text { get; }
    public double? Number { get; }
}
