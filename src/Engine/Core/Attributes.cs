namespace StackTide.Engine;

/// <summary>Order of a component's per-frame and late-frame calls; lower runs first, default 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>Components that adding this one adds first when they are missing.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = true)]
public sealed class RequiresComponentAttribute(params Type[] types) : Attribute
{
    public Type[] Types { get; } = types;
}

/// <summary>A component whose calls also run in the scene editor (with a zero time step). The desktop build has no editor, so this is informational.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunsInEditorAttribute : Attribute;

/// <summary>A field that cloning must not copy (it starts from its default in the copy).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute;
