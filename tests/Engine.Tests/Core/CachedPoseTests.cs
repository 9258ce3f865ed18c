using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

/// <summary>The cached world rotation and scale follow every change above them, as a walk up the chain would.</summary>
public class CachedPoseTests
{
    [Fact]
    public void WorldRotationAndScaleFollowChangesAnywhereUpTheChain()
    {
        using var host = new EngineHost(new ManualClock());
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        var c = new GameObject("c").Transform;
        b.SetParent(a, false);
        c.SetParent(b, false);
        c.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0);
        c.LocalScale = new Vector3(2, 1, 1);
        AssertMatchesWalk(c);

        a.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, 0.5f, 0);
        AssertMatchesWalk(c);
        b.LocalScale = new Vector3(1, 3, 1);
        AssertMatchesWalk(c);
        b.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, 0, 0.7f);
        AssertMatchesWalk(c);

        // A new parent, with the world pose kept and without.
        var d = new GameObject("d").Transform;
        d.LocalRotation = Quaternion.CreateFromYawPitchRoll(1, 0, 0);
        d.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        var before = c.Rotation;
        c.SetParent(d, true);
        AssertMatchesWalk(c);
        Assert.True(Quaternion.Dot(before, c.Rotation) > 0.9999f);
        c.SetParent(b, false);
        AssertMatchesWalk(c);
        c.Parent = null;
        Assert.Equal(c.LocalRotation, c.Rotation);
        Assert.Equal(c.LocalScale, c.LossyScale);
    }

    private static void AssertMatchesWalk(Transform t)
    {
        var rotation = t.LocalRotation;
        var scale = t.LocalScale;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            rotation = Quaternion.Normalize(p.LocalRotation * rotation);
            scale = p.LocalScale * scale;
        }

        Assert.True(Quaternion.Dot(rotation, t.Rotation) > 0.99999f, $"{rotation} vs {t.Rotation}");
        Assert.Equal(scale, t.LossyScale);
    }
}
