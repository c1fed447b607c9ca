namespace StackTide.Engine;

/// <summary>Order of a component's per-frame and late-frame calls; lower runs first, default 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    internal int Order { get; } = order;
}
