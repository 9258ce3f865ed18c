/*
 * Forwards each call to the DecalSet of the render context current at that moment and keeps no
 * marks itself.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>The current host's surface marks (see <see cref="DecalSet"/>). Main thread.</summary>
public static class Decals
{
    public static DecalSet Current => RenderContext.Current.Decals;

    /// <summary>
    /// Passes no layer, so the mark lands on layer 0 and shows only to cameras whose culling mask
    /// has bit 0.
    /// </summary>
    public static Decal? Place(Vector3 point, Vector3 normal, Vector3 along, Vector2 size, Material material, Color color, float life = 5f, float fade = 1.5f) =>
        Current.Place(point, normal, along, size, material, color, life, fade);

    public static Decal? PlaceUnderRay(Ray ray, float maxDistance, int layerMask, Vector2 size, Material material, Color color, float life = 5f, float fade = 1.5f) =>
        Current.PlaceUnderRay(ray, maxDistance, layerMask, size, material, color, life, fade);

    /// <summary>
    /// The receiver mask picks meshes, not the mark's layer: with 1 &lt;&lt; 3 it covers layer 3
    /// meshes, yet the mark stays on layer 0.
    /// </summary>
    public static Decal? Project(Vector3 point, Vector3 normal, Vector3 along, Vector2 size, float depth, Material material, Color color, float life = 5f, float fade = 1.5f, int receiverMask = ~0) =>
        Current.Project(point, normal, along, size, depth, material, color, life, fade, receiverMask);

    /// <summary>
    /// Here the mark takes the hit collider's layer; layerMask filters the ray's colliders,
    /// receiverMask the meshes covered.
    /// </summary>
    public static Decal? ProjectUnderRay(Ray ray, float maxDistance, int layerMask, Vector2 size, float depth, Material material, Color color, float life = 5f, float fade = 1.5f, int receiverMask = ~0) =>
        Current.ProjectUnderRay(ray, maxDistance, layerMask, size, depth, material, color, life, fade, receiverMask);
}
