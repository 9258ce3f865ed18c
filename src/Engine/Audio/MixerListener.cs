using System.Numerics;

namespace Engine.Audio;

/// <summary>
/// Where the mix is heard from: the pose that 3D sources are attenuated and panned against (X right, Y up, Z forward
/// in the listener's own frame). Set on the main thread (the listener component copies its transform here once a
/// frame); the audio thread reads it at the start of each block.
/// </summary>
public sealed class MixerListener
{
    private volatile float px, py, pz;
    private volatile float qx, qy, qz, qw = 1f;

    /// <summary>World position. Main thread; non-finite values are ignored.</summary>
    public Vector3 Position
    {
        get => new(px, py, pz);
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
            {
                return;
            }
            px = value.X;
            py = value.Y;
            pz = value.Z;
        }
    }

    /// <summary>World rotation. Main thread; it is normalized, and a zero or non-finite rotation is ignored.</summary>
    public Quaternion Rotation
    {
        get => new(qx, qy, qz, qw);
        set
        {
            var lengthSquared = value.LengthSquared();
            if (!float.IsFinite(lengthSquared) || lengthSquared < 1e-12f)
            {
                return;
            }
            var q = Quaternion.Normalize(value);
            qx = q.X;
            qy = q.Y;
            qz = q.Z;
            qw = q.W;
        }
    }

    /// <summary>Audio thread: the pose for one block.</summary>
    internal void Snapshot(out Vector3 position, out Quaternion inverseRotation)
    {
        position = new Vector3(px, py, pz);
        // A torn read across a main-thread write can leave the quaternion slightly off unit length.
        inverseRotation = Quaternion.Conjugate(Quaternion.Normalize(new Quaternion(qx, qy, qz, qw)));
    }
}
