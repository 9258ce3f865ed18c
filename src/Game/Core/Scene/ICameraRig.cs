using System.Numerics;
using Engine.Rendering;

namespace Game.Core.Scene;

/// <summary>The camera rig as the scene managers see it. Main thread.</summary>
public interface ICameraRig
{
    /// <summary>The rig's position in the world.</summary>
    Vector3 Position { get; }

    /// <summary>The rig's up direction.</summary>
    Vector3 Up { get; }

    /// <summary>The light the rig carries, or null.</summary>
    Light? CameraLight { get; }
}
