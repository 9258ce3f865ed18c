using Engine;
using Game.Core;

namespace Game.Character;

/// <summary>
/// The world camera's pacing: how fast the 3-D world is drawn, as a fraction of the target frame rate, while the UI
/// covers the screen. Windows ask for their rate as they come to the front. Main thread.
/// </summary>
public sealed class CameraSystem : Behaviour
{
    /// <summary>The system of the current host's scene, or null when it has none.</summary>
    public static CameraSystem? Instance => HostSingleton<CameraSystem>.Live();

    /// <summary>1 draws the world every frame; smaller values draw it less often.</summary>
    public float FrameRateFactor { get; private set; } = 1;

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
