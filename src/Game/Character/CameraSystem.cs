using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Core;

namespace Game.Character;

/// <summary>
/// The camera rig of the city: where the view is, its up direction, the light it carries, and whether it has left
/// the player's character (a cut-scene, a bus ride, a look around), in which case the world around the rig, not
/// around the character, is what matters. One per host. Main thread.
/// </summary>
public sealed class CameraSystem : Behaviour
{
    /// <summary>The light the rig carries (written by the weather).</summary>
    public Light? cameraLight;

    /// <summary>The live rig of the current host, or null.</summary>
    public static CameraSystem? Instance => HostSingleton<CameraSystem>.Live();

    /// <summary>The view follows something other than the player's character.</summary>
    public bool Detached { get; set; }

    public System.Numerics.Vector3 Position => Transform.Position;

    public System.Numerics.Vector3 Up => Transform.Up;

    /// <summary>How fast the 3-D world is drawn, as a fraction of the target frame rate: 1 every frame, less while the UI covers the screen.</summary>
    public float FrameRateFactor { get; private set; } = 1;

    /// <summary>Stores the world's drawing rate that the window in front asks for (clamped to 0..1; not a number is refused with a line).</summary>
    public void SetFrameRateFactor(float factor)
    {
        if (!float.IsFinite(factor))
        {
            Engine.Diagnostics.Log.Error("[CameraSystem] frame-rate factor is not a number: " + factor);
            return;
        }
        FrameRateFactor = Math.Clamp(factor, 0, 1);
    }

    protected override void Awake() => HostSingleton<CameraSystem>.Claim(this);

    protected override void OnDestroy() => HostSingleton<CameraSystem>.Release(this);
}
