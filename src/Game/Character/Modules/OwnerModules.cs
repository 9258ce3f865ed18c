namespace Game.Character.Modules;

/// <summary>
/// Switches on, once the character's owner is known, the modules that must look for their moves in every physics
/// step of the owner (an edge to take hold of); on copies they wake only with the events they hear. Main thread.
/// </summary>
public static class OwnerModules
{
    public static void Wake(RootCharacter root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.Modules.Count > LedgeBehaviour.Index && root.Modules[LedgeBehaviour.Index] is LedgeBehaviour ledge)
        {
            ledge.Enabled = true;
        }
    }
}
