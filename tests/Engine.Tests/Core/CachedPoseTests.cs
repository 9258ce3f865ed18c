/*
 * Compares the world rotation, scale and position that a Transform reports with values worked out
 * afresh from the local ones. One test makes chosen changes along a chain of three, another makes
 * seeded random changes in a tree of 24, and both use AssertMatchesWalk as the reference. The
 * other two leave the poses unread while things move, and check the version, the change flag and
 * the watcher calls. Reading a pose refreshes caches, so where a test reads, and where it does
 * not, is part of what it checks.
 */
using System.Numerics;
using Engine;
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>
/// The cached world values follow every change above them, as a walk up the chain would, also when a move above
/// passes over a subtree whose caches are stale already; a watched transform hears of every move above it.
/// </summary>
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
        // Fills the caches before the first change above; without this read, the next check could
        // pass on values computed for the first time.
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
        // Near 1 means that the world rotation came through the change of parent; the local one
        // had to be recomputed for it.
        Assert.True(Quaternion.Dot(before, c.Rotation) > 0.9999f);
        c.SetParent(b, false);
        AssertMatchesWalk(c);
        c.Parent = null;
        // Without a parent the world values are the local ones, so they are compared exactly, with
        // no tolerance.
        Assert.Equal(c.LocalRotation, c.Rotation);
        Assert.Equal(c.LocalScale, c.LossyScale);
    }

    /// <summary>
    /// Recomputes the world pose from local values up to the root and compares it with the
    /// properties. It also reads those properties, which refreshes the caches of t, so a call in
    /// the middle of a test changes what is stale afterwards.
    /// </summary>
    private static void AssertMatchesWalk(Transform t)
    {
        var rotation = t.LocalRotation;
        var scale = t.LocalScale;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            // The parent's rotation goes on the left, because a quaternion product applies its
            // right factor first. Scales multiply by component, so shear from rotated, uneven
            // scales is left out.
            rotation = Quaternion.Normalize(p.LocalRotation * rotation);
            scale = p.LocalScale * scale;
        }

        // System.Numerics matrices act on row vectors: scale, rotation and translation are applied
        // from left to right, and a parent's matrix is multiplied on the right.
        var matrix = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            matrix *= Matrix4x4.CreateScale(p.LocalScale) * Matrix4x4.CreateFromQuaternion(p.LocalRotation) * Matrix4x4.CreateTranslation(p.LocalPosition);
        }

        Assert.True(Quaternion.Dot(rotation, t.Rotation) > 0.99999f, $"{rotation} vs {t.Rotation}");
        Assert.True(Vector3.Distance(scale, t.LossyScale) <= 1e-4f * scale.Length(), $"{scale} vs {t.LossyScale}");
        // The tolerance grows with the distance from the origin; the added 1 keeps it from
        // shrinking to zero close to it.
        Assert.True(Vector3.Distance(matrix.Translation, t.Position) <= 1e-3f * (1 + matrix.Translation.Length()), $"{matrix.Translation} vs {t.Position}");
    }

    /// <summary>
    /// The seed fixes the sequence of moves, so a failing run can be repeated.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomMovesReadsAndNewParentsKeepEveryCachedValueAsAWalkWouldMakeIt(int seed)
    {
        using var host = new EngineHost(new ManualClock());
        var random = new Random(seed);
        var nodes = new List<Transform>();
        for (var i = 0; i < 24; i++)
        {
            var t = new GameObject("n" + i).Transform;
            if (i > 0 && random.Next(5) > 0)
            {
                // The node is not in the list yet, so its parent is an earlier one and no cycle
                // can form. About one node in five stays a root.
                t.SetParent(nodes[random.Next(nodes.Count)], false);
            }
            nodes.Add(t);
        }
        float R() => (float)(random.NextDouble() * 2 - 1);
        for (var step = 0; step < 2000; step++)
        {
            var t = nodes[random.Next(nodes.Count)];
            switch (random.Next(8))
            {
                case 0:
                    t.LocalPosition = new Vector3(R(), R(), R()) * 3;
                    break;
                case 1:
                    t.LocalRotation = Quaternion.CreateFromYawPitchRoll(R() * 3, R() * 3, R() * 3);
                    break;
                case 2:
                    // Factors lie between 0.5 and 2.5, which keeps zero and negative scales out of
                    // the chain.
                    t.LocalScale = new Vector3(1.5f + R(), 1.5f + R(), 1.5f + R());
                    break;
                case 3:
                    var p = nodes[random.Next(nodes.Count)];
                    // A node must not go under itself or its own descendant, as the walk up the
                    // parents would then not end.
                    if (p != t && !p.IsChildOf(t))
                    {
                        t.SetParent(random.Next(4) == 0 ? null : p, random.Next(2) == 0);
                    }
                    break;
                case 4:
                    t.SetPositionAndRotation(new Vector3(R(), R(), R()), Quaternion.CreateFromYawPitchRoll(R(), R(), R()));
                    break;
                // Three steps in eight are reads, leaving a mix of fresh and stale caches for the
                // moves that follow.
                default:
                    // Reads of one kind only refresh that kind of cache along the chain.
                    switch (random.Next(4))
                    {
                        case 0: _ = t.LocalToWorldMatrix; break;
                        case 1: _ = t.Rotation; break;
                        case 2: _ = t.LossyScale; break;
                        default: AssertMatchesWalk(t); break;
                    }
                    break;
            }
        }
        // Nodes that were not read for a while are checked here too, after the moves have piled
        // up.
        foreach (var t in nodes)
        {
            AssertMatchesWalk(t);
        }
    }

    /// <summary>
    /// Versions are collected in a set, so a version must differ from all earlier ones and not just
    /// from the last. Step 0 assigns position (0, 0, 0) and must count as a move as well.
    /// </summary>
    [Fact]
    public void AnUnreadTransformsVersionAndChangeFlagFollowEveryMoveAboveAndNewParents()
    {
        using var host = new EngineHost(new ManualClock());
        var root = new GameObject("root").Transform;
        var other = new GameObject("other").Transform;
        var mid = new GameObject("mid").Transform;
        var leaf = new GameObject("leaf").Transform;
        mid.SetParent(root, false);
        leaf.SetParent(mid, false);
        var seen = new HashSet<int> { leaf.Version };
        for (var step = 0; step < 12; step++)
        {
            leaf.HasChanged = false;
            // Never read in between: the caches below stay stale, and the move passes them over.
            switch (step % 4)
            {
                // The parent is looked up, since step 2 of each round swaps it between root and
                // other; a fixed root could miss the leaf.
                case 0: mid.Parent!.LocalPosition = new Vector3(step, 0, 0); break;
                case 1: mid.LocalRotation = Quaternion.CreateFromYawPitchRoll(step, 0, 0); break;
                // The world pose is kept in steps 2 and 10 and not in step 6, so both ways of
                // changing the parent must reach the leaf.
                case 2: mid.SetParent(mid.Parent == root ? other : root, step % 8 == 2); break;
                // Scales both possible parents, so the one above mid is among them.
                default: other.LocalScale = new Vector3(1 + step, 1, 1); root.LocalScale = new Vector3(1, 1 + step, 1); break;
            }
            Assert.True(seen.Add(leaf.Version), $"step {step}: version {leaf.Version} came back");
            Assert.True(leaf.HasChanged, $"step {step}");
        }
    }

    /// <summary>
    /// Counts its calls and does not touch the transform, because reading the pose would refresh
    /// the caches that the test needs stale.
    /// </summary>
    private sealed class Watcher : ITransformWatcher
    {
        public int Told;

        public void TransformMoved(Transform transform) => Told++;
    }

    /// <summary>
    /// The bone between root and prop is stale after the first move. A move that stopped at stale
    /// nodes would miss the watcher below it, and the count would fall behind.
    /// </summary>
    [Fact]
    public void AWatchedTransformUnderAStaleSubtreeHearsOfEveryMoveAboveIt()
    {
        using var host = new EngineHost(new ManualClock());
        var root = new GameObject("root").Transform;
        var bone = new GameObject("bone").Transform;
        var prop = new GameObject("prop").Transform;
        var other = new GameObject("other").Transform;
        bone.SetParent(root, false);
        prop.SetParent(bone, false);
        other.SetParent(root, false);
        var watcher = new Watcher();
        prop.Watcher = watcher;
        for (var move = 1; move <= 3; move++)
        {
            // The watcher takes note without reading the pose, so the bone between stays stale.
            prop.WatchQueued = false;
            root.LocalPosition = new Vector3(move, 0, 0);
            Assert.Equal(move, watcher.Told);
        }

        // Moved to a branch that has gone stale, and unwatched: the counts follow.
        var version = other.Version;
        prop.SetParent(other, false);
        prop.WatchQueued = false;
        root.LocalPosition = Vector3.Zero;
        // Three moves and this one make 4. The change of parent adds no call of its own, with
        // WatchQueued not cleared since the third move.
        Assert.Equal(4, watcher.Told);
        Assert.NotEqual(version, other.Version);
        prop.Watcher = null;
        // Cleared once more, so that the silence that follows is due to the missing watcher and
        // not to this flag.
        prop.WatchQueued = false;
        root.LocalPosition = Vector3.One;
        Assert.Equal(4, watcher.Told);
        // The first read of the pose in this test: it must take in the last move through the new
        // parent, despite the stale caches.
        Assert.Equal(new Vector3(1, 1, 1), prop.Position);
    }
}
