namespace StackTide.Engine;

/// <summary>A field that cloning must not copy (it starts from its default in the copy).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute;
