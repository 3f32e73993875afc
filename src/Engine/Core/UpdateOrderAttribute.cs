namespace Engine;

/// <summary>Orders a behaviour's per-frame hooks against others: lower runs first; equal orders go by enable order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class UpdateOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
