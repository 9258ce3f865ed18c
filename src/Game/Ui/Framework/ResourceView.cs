using Game.Data;

namespace Game.Ui.Framework;

/// <summary>What a resource tile shows: the resource and an amount.</summary>
public sealed record ResourceView(ResourceData_v2? resource, int amount);
