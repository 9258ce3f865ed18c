namespace Engine.Core;

/// <summary>Keeps a public field out of the clone copy: the clone starts with the field's initial value.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonClonedAttribute : Attribute
{
}
