namespace Engine.Core;

/// <summary>Draws the frame after the after-all-updates hooks and before the end-of-frame routines. Main thread.</summary>
public interface IRenderSystem
{
    void Render();

    /// <summary>
    /// Whether this backend moves the vertices of <paramref name="skin"/>'s mesh itself, from the bones' matrices,
    /// when it draws it (its bones, vertices and materials within what its shaders take). When it does, the
    /// animation pass hands it the matrices and leaves the vertices in their bind pose; otherwise it moves them on
    /// the CPU.
    /// </summary>
    bool SkinsOnGpu(Animation.SkinnedMeshRenderer skin) => false;
}
