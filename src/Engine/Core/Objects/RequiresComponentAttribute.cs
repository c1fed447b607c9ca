namespace StackTide.Engine;

/// <summary>Components that adding this one adds first when they are missing.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = true)]
public sealed class RequiresComponentAttribute(params Type[] types) : Attribute
{
    internal Type[] Types { get; } = types;
}
