namespace Dunhallow.Engine;

/// <summary>
/// Marks a not-nullable object field of a component that its owner's code sets after instantiation, so a template
/// need not set it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SetByCodeAttribute : Attribute
{
}
