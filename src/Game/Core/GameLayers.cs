using Engine.Physics;

namespace Game.Core;

/// <summary>
/// The game's object layers: one table, named once at start-up (<see cref="CoreStartup.Install"/>), so that
/// masks built from names ("Ground", "MiniMap", ...) mean the same in every scene. The numbers are part of
/// saved scenes and prefab data: a layer keeps its number for good, new ones take free numbers.
/// </summary>
public static class GameLayers
{
    public const int Default = LayerMask.DefaultLayer;
    public const int IgnoreRaycast = LayerMask.IgnoreRaycastLayer;
    public const int UI = 5;
    public const int Ground = 8;
    public const int Road = 9;
    public const int Water = 10;
    public const int Character = 11;
    public const int VehicleBlock = 12;
    public const int MiniMap = 13;
    public const int PostProcessing = 14;
    public const int UI3DRenderer = 15;

    /// <summary>Every layer the game names, with its number ("Default" and "Ignore Raycast" are the engine's own).</summary>
    public static IReadOnlyList<(int Layer, string Name)> Table { get; } =
    [
        (Default, "Default"),
        (IgnoreRaycast, "Ignore Raycast"),
        (UI, "UI"),
        (Ground, "Ground"),
        (Road, "Road"),
        (Water, "Water"),
        (Character, "Character"),
        (VehicleBlock, "VehicleBlock"),
        (MiniMap, "MiniMap"),
        (PostProcessing, "Post-Processing"),
        (UI3DRenderer, "UI3DRenderer"),
    ];

    /// <summary>
    /// Names the layers of <see cref="Table"/> in the process-wide layer table. Calling it again changes nothing.
    /// Any thread; meant for start-up, before scenes are built.
    /// </summary>
    /// <exception cref="ArgumentException">Another part of the process gave one of these names to another layer.</exception>
    public static void Install()
    {
        foreach (var (layer, name) in Table)
        {
            if (LayerMask.LayerToName(layer) != name)
            {
                LayerMask.SetLayerName(layer, name);
            }
        }
    }
}
