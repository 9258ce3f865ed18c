namespace Engine;

/// <summary>Draws the frame after the after-all-updates hooks and before the end-of-frame routines. Main thread.</summary>
public interface IRenderSystem
{
    void Render();
}
