using Engine;
using Engine.Core;
using Engine.Rendering;

namespace Game.Character;

/// <summary>Keeps a small world-space canvas of a badge parallel to the screen, as world texts are. Main thread.</summary>
public sealed class CanvasFacer : Behaviour
{
    protected override void LateUpdate()
    {
        if (Camera.Main is { } camera && EngineObject.IsAlive(camera))
        {
            Transform.Rotation = camera.Transform.Rotation;
        }
    }
}
