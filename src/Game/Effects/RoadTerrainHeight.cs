using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;

namespace Game.Effects;

/// <summary>
/// Publishes where the terrain lies and how its height map scales to metres, for the road shaders that sit roads on
/// it, and the per-camera road switches ("_RoadOpaque", "_RoadSimple"). The city is built of plain meshes with no
/// height-map terrain, so the terrain values are cleared once a terrain-less scene renders; the per-camera switches
/// are still set (a map camera draws roads simply). Main thread.
/// </summary>
public static class RoadTerrainHeight
{
    public const string TerrainMapGlobal = "_RoadTerrainMap";
    public const string TerrainRectGlobal = "_RoadTerrainRect";
    public const string TerrainHeightGlobal = "_RoadTerrainHeight";
    public const string OpaqueGlobal = "_RoadOpaque";
    public const string SimpleGlobal = "_RoadSimple";

    private static readonly ServiceKey<State> StateSlot = new("RoadTerrainHeight.State");

    /// <summary>True once <see cref="Hook"/> ran on the current host.</summary>
    public static bool IsHooked => StateSlot.Value is { Hooked: true };

    /// <summary>True while terrain values are published (never, in a city without height-map terrain).</summary>
    public static bool HasPublishedTerrain => StateSlot.Value is { Published: true };

    /// <summary>How many times the terrain values were cleared.</summary>
    public static int Clears => StateSlot.Value?.Clears ?? 0;

    /// <summary>Installs the frame and camera steps on the current host's renderer; later calls do nothing.</summary>
    public static void Hook()
    {
        var state = StateSlot.GetOrCreate(static () => new State());
        if (state.Hooked)
        {
            return;
        }
        state.Hooked = true;
        state.Cleared = false;
        RenderContext.Current.BeforeRender += BakeRoadHeight;
        RenderContext.Current.BeforeCameraRender += SetCameraRoadFlags;
    }

    /// <summary>Forgets the published terrain and sets "_RoadTerrainHeight" to zeros.</summary>
    public static void ClearRoadHeight()
    {
        var state = StateSlot.GetOrCreate(static () => new State());
        state.Published = false;
        state.Cleared = true;
        state.Clears++;
        ShaderGlobals.SetVector(TerrainHeightGlobal, Vector4.Zero);
    }

    /// <summary>Before the frame renders: without a terrain, clears what is published (once).</summary>
    public static void BakeRoadHeight()
    {
        var state = StateSlot.GetOrCreate(static () => new State());
        if (state.Published || !state.Cleared)
        {
            ClearRoadHeight();
        }
    }

    /// <summary>Before a camera renders: roads are opaque where terrain shows, simple for a map view.</summary>
    public static void SetCameraRoadFlags(Camera camera)
    {
        var state = StateSlot.GetOrCreate(static () => new State());
        if (state.MiniMapLayer == -2)
        {
            state.MiniMapLayer = Engine.Physics.LayerMask.NameToLayer("MiniMap");
        }
        var mapView = camera.Orthographic || (state.MiniMapLayer >= 0 && (camera.CullingMask & (1 << state.MiniMapLayer)) != 0);
        ShaderGlobals.SetFloat(OpaqueGlobal, state.Published ? 1f : 0f);
        ShaderGlobals.SetFloat(SimpleGlobal, mapView ? 1f : 0f);
    }

    private sealed class State
    {
        public bool Hooked;
        public bool Published;
        public bool Cleared;
        public int Clears;
        public int MiniMapLayer = -2;
    }
}
