using System.Numerics;
using Engine;
using Engine.Core;

namespace Game.Data;

/// <summary>A box on a bone (the head): its size, and its offset and turn from the bone. Main thread.</summary>
public sealed class CharacterBoneSetup
{
    public Vector3 size { get; set; } = new(0.1f, 0.1f, 0.1f);

    public Vector3 positionOffset { get; set; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 rotationOffset { get; set; }

    /// <summary>The world point of a point of the box (zero is its centre): bone position + R × (offset + size ⊙ local).</summary>
    public Vector3 GetPoint(Transform bone, Vector3 local)
    {
        ArgumentNullException.ThrowIfNull(bone);
        var rotation = bone.Rotation * MathX.Euler(rotationOffset);
        return bone.Position + Vector3.Transform(positionOffset + (size * local), rotation);
    }
}
