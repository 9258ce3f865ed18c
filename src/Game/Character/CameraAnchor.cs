using System.Numerics;

namespace Game.Character;

/// <summary>Ties the owner's follow camera to the animated head; the root drives its frame and late steps. Main thread.</summary>
public sealed class CameraAnchor
{
    private readonly RootCharacter root;

    public CameraAnchor(RootCharacter root) => this.root = root;

    public void FrameStep()
    {
    }

    public void LateStep(RootCharacter character, bool aiming, bool seated)
    {
    }

    /// <summary>The eye point the camera looks from: the look pivot raised by <paramref name="eyeUp"/> and moved along the direction.</summary>
    public Vector3 EyePoint(Vector3 direction, float eyeUp, float eyeForward) =>
        root.CamTargetPosition + (Vector3.UnitY * eyeUp) + (direction * eyeForward);

    public void Release()
    {
    }
}
