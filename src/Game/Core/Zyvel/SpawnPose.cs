using System.Numerics;

namespace Zyvel.Core;

/// <summary>Where a spawned object appears: a position and a yaw angle in degrees.</summary>
public sealed class SpawnPose
{
    public SpawnPose()
    {
    }

    public SpawnPose(Vector3 position, float angle)
    {
        Position = position;
        Angle = angle;
    }

    public Vector3 Position { get; set; }

    public float Angle { get; set; }
}
