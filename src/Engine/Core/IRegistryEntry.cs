namespace Engine.Core;

/// <summary>Something a <see cref="RegistryList{T}"/> holds: it keeps its place in the list (-1 when in none).</summary>
internal interface IRegistryEntry
{
    int RegistryIndex { get; set; }
}
