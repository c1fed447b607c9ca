namespace StackTide.Engine;

/// <summary>A component whose calls also run in the scene editor (with a zero time step). The desktop build has no editor, so this is informational.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunsInEditorAttribute : Attribute;
