/*
 * Forwards calls to the PhysicsWorld that is current on the calling thread, so game code can query
 * and configure physics without holding a world. The class keeps no state: every call looks up
 * PhysicsWorld.Current afresh, so two calls in a row reach different worlds if the current host
 * changes between them. Arguments and results pass through unchanged, and any checking is left to
 * the world. Omitted masks differ by family: casts and Check calls leave out the Ignore Raycast
 * layer, while Overlap calls take in all layers. IgnoreRaycastLayer here is a mask bit (1 << 2 =
 * 4), whereas LayerMask.IgnoreRaycastLayer is the layer number 2.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// The physics of the host current on this thread (<see cref="PhysicsWorld.Current"/>): gravity, layer
/// rules and queries. Everything here is for the main thread; see <see cref="PhysicsWorld"/> for details.
/// </summary>
public static class Physics
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = PhysicsWorld.DefaultRaycastLayers;

    /// <summary>Every layer.</summary>
    public const int AllLayers = PhysicsWorld.AllLayers;

    /// <summary>The mask bit of the "Ignore Raycast" layer.</summary>
    public const int IgnoreRaycastLayer = 1 << LayerMask.IgnoreRaycastLayer;

    /// <summary>World gravity in m/s².</summary>
    public static Vector3 Gravity
    {
        // Vector3 is a value type, so the caller gets a copy and changing that copy leaves the
        // world's gravity as it was. To alter one axis, read the vector into a local, change the
        // component and assign the whole vector back: from (0, -10, 0), setting Y to -5 in the
        // local has no effect on the world until the local is assigned to this property.
        get => PhysicsWorld.Current.Gravity;
        // The value goes to the world that is current at the moment of the assignment and is not
        // remembered here. Code that sets up several hosts must therefore make the intended one
        // current before assigning, and assign once for each world. Nothing is checked at this
        // level, so a NaN or infinite component is handed on as it is.
        set => PhysicsWorld.Current.Gravity = value;
    }

    /// <summary>Whether queries report triggers when they leave it to the world.</summary>
    public static bool QueriesHitTriggers
    {
        // This is a setting of the current world, not of the process, so the answer can change
        // when another host becomes current. It matters to queries that pass
        // QueryTriggerInteraction.UseGlobal, which is the default of each query method below; a
        // Raycast called with only an origin and a direction therefore depends on it.
        get => PhysicsWorld.Current.QueriesHitTriggers;
        // The change outlasts the call that needed it: later queries on the same world that leave
        // the choice to UseGlobal follow the new value, including those made by unrelated
        // components. For a single query, pass queryTriggerInteraction to that query instead. Code
        // that must switch this for a while should save the old value and restore it in a finally
        // block, with the same host current, or the restore lands on another world.
        set => PhysicsWorld.Current.QueriesHitTriggers = value;
    }

    /// <inheritdoc cref="PhysicsWorld.IgnoreLayerCollision"/>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => PhysicsWorld.Current.IgnoreLayerCollision(layer1, layer2, ignore);

    /// <inheritdoc cref="PhysicsWorld.GetIgnoreLayerCollision"/>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => PhysicsWorld.Current.GetIgnoreLayerCollision(layer1, layer2);

    /// <inheritdoc cref="PhysicsWorld.IgnoreCollision"/>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true) => PhysicsWorld.Current.IgnoreCollision(collider1, collider2, ignore);

    /// <inheritdoc cref="PhysicsWorld.GetIgnoreCollision"/>
    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) => PhysicsWorld.Current.GetIgnoreCollision(collider1, collider2);

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Whether a ray meets any collider within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <inheritdoc cref="PhysicsWorld.RaycastNonAlloc"/>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <inheritdoc cref="PhysicsWorld.Linecast"/>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.Linecast(start, end, out hit, layerMask, queryTriggerInteraction);

    /// <inheritdoc cref="PhysicsWorld.SphereCast"/>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <inheritdoc cref="PhysicsWorld.SphereCastNonAlloc"/>
    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.SphereCastNonAlloc(origin, radius, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <inheritdoc cref="PhysicsWorld.CapsuleCast"/>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.CapsuleCast(point1, point2, radius, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <inheritdoc cref="PhysicsWorld.CapsuleCastNonAlloc"/>
    public static int CapsuleCastNonAlloc(Vector3 point1, Vector3 point2, float radius, Vector3 direction, Span<RaycastHit> results,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.CapsuleCastNonAlloc(point1, point2, radius, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <inheritdoc cref="PhysicsWorld.CheckSphere"/>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.CheckSphere(position, radius, layerMask, queryTriggerInteraction);

    /// <inheritdoc cref="PhysicsWorld.CheckCapsule"/>
    public static bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.CheckCapsule(start, end, radius, layerMask, queryTriggerInteraction);

    /// <inheritdoc cref="PhysicsWorld.CheckBox"/>
    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.CheckBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction);

    /// <inheritdoc cref="PhysicsWorld.OverlapSphereNonAlloc"/>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Span<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.OverlapSphereNonAlloc(position, radius, results, layerMask, queryTriggerInteraction);

    /// <inheritdoc cref="PhysicsWorld.OverlapBoxNonAlloc"/>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Span<Collider> results, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.OverlapBoxNonAlloc(center, halfExtents, results, orientation, layerMask, queryTriggerInteraction);

    /// <inheritdoc cref="PhysicsWorld.OverlapCapsuleNonAlloc"/>
    public static int OverlapCapsuleNonAlloc(Vector3 point1, Vector3 point2, float radius, Span<Collider> results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        PhysicsWorld.Current.OverlapCapsuleNonAlloc(point1, point2, radius, results, layerMask, queryTriggerInteraction);
}
