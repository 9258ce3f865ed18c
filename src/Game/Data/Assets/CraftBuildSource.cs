namespace Game.Data;

/// <summary>A material a craft build takes, and how many.</summary>
public sealed class CraftBuildSource
{
    public ResourceData_v2? resource { get; set; }

    public int count { get; set; }
}
