namespace OrbitRally.Engine.Core;

/// <summary>Marks a field that holds live engine state: a clone starts with the field's default instead of a copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute
{
}
