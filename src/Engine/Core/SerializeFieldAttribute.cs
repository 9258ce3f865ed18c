namespace Engine.Core;

/// <summary>Marks a non-public field as a tuning value: it is copied when its component is cloned.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
