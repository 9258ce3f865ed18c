/*
 * Drives trail and line renderers through simulated frames, then checks the points they keep or
 * the vertices they emit. Trails gain and lose points only as the rig advances, so those tests
 * move an object and call Frame in a loop, with the argument as the time step. The drawing tests
 * also need a camera, placed above the ground and pitched 90 degrees to look down on it, and read
 * the single batch it receives. Strip vertices come four to a quad, from the tail of a trail or
 * the first point of a line.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class TrailAndLineTests : IDisposable
{
    private readonly RenderRig rig = new();

    public void Dispose() => rig.Dispose();

    private static TrailRenderer Trail(float time, float minDistance)
    {
        var trail = new GameObject("streak").AddComponent<TrailRenderer>();
        trail.Time = time;
        trail.MinVertexDistance = minDistance;
        return trail;
    }

    [Theory]
    // step per frame, frames, time, minimum distance: points kept
    [InlineData(0.5f, 10, 1f, 0.1f, 10)]
    [InlineData(0.05f, 10, 1f, 0.1f, 5)]
    [InlineData(0.5f, 100, 0.99f, 0.1f, 50)]
    [InlineData(0.5f, 100, 0.19f, 0.1f, 10)]
    [InlineData(0f, 20, 1f, 0.1f, 1)]
    public void TrailsDropOldPointsByTimeAndSkipShortMoves(float step, int frames, float time, float minDistance, int expected)
    {
        // At 0.02 per frame, a lifetime of 0.99 keeps ages 0 to 0.98, which is 50 points, and 0.19
        // keeps ages 0 to 0.18, which is 10. With steps of 0.05 and a minimum of 0.1, points fall
        // at x = 0.05, 0.15, 0.25, 0.35 and 0.45, hence 5. An object that stands still keeps its
        // one point.
        var trail = Trail(time, minDistance);
        for (var i = 0; i < frames; i++)
        {
            trail.Transform.Position += new Vector3(step, 0, 0);
            rig.Frame(0.02);
        }
        Assert.Equal(expected, trail.PositionCount);
        for (var i = 1; i < trail.PositionCount; i++)
        {
            // The small tolerance absorbs float rounding from adding up the steps.
            Assert.True(Vector3.Distance(trail.GetPosition(i - 1), trail.GetPosition(i)) >= minDistance - 1e-5f);
        }
        // The newest point is where the object was last laid.
        Assert.True(Vector3.Distance(trail.GetPosition(trail.PositionCount - 1), trail.Transform.Position) < minDistance);
    }

    [Fact]
    public void AStoppedTrailAgesOutAndADetachedOneGoesWithItsLastPoint()
    {
        var carrier = new GameObject("ball");
        var trail = Trail(0.1f, 0.01f);
        trail.Transform.SetParent(carrier.Transform);
        for (var i = 0; i < 5; i++)
        {
            carrier.Transform.Position += Vector3.UnitX;
            rig.Frame(0.02);
        }
        // The oldest point is 0.08 old here, still inside the 0.1 lifetime, so none has been
        // dropped.
        Assert.Equal(5, trail.PositionCount);
        // Detaching comes before the carrier is destroyed, so the trail is no longer its child and
        // can age out alone. Ten more frames add 0.2, twice the lifetime.
        trail.Detach();
        Assert.Null(trail.Transform.Parent);
        GameObject.Destroy(carrier);
        for (var i = 0; i < 10; i++)
        {
            rig.Frame(0.02);
        }
        Assert.Equal(0, trail.PositionCount);
        Assert.True(trail.GameObject.IsDestroyed);
    }

    [Fact]
    public void ATrailWidthAndColourRunFromHeadToTail()
    {
        RenderRig.Camera("main", new Vector3(0, 10, 0), new Vector3(90, 0, 0));
        var trail = Trail(1f, 0.1f);
        trail.WidthMultiplier = 1f;
        // Curve and gradient start at the head: width 1 and red there, width 0 and transparent
        // blue at the oldest point.
        trail.WidthCurve = Curve.Linear(1f, 0f);
        trail.ColorGradient = Gradient.FromTo(Color.Red, new Color(0, 0, 1, 0));
        for (var i = 0; i < 10; i++)
        {
            trail.Transform.Position += new Vector3(0.5f, 0, 0);
            rig.Frame(0.05);
        }
        var batch = Assert.Single(rig.Frame(0.05).GetCamera(0).Batches);
        var v = batch.Vertices;
        var tail = v[0];
        var head = v[^2];
        Assert.True(Vector3.Distance(v[^2].Position, v[^3].Position) > Vector3.Distance(v[0].Position, v[1].Position), "wider at the head");
        Assert.True(head.Color.R > tail.Color.R && tail.Color.A < head.Color.A);
    }

    [Fact]
    public void ALineIsAStripThroughItsPointsWithTheWidthCurveGradientTilingAndLoop()
    {
        RenderRig.Camera("main", new Vector3(0, 10, 0), new Vector3(90, 0, 0));
        var line = new GameObject("road line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(2, 0, 2)]);
        line.WidthMultiplier = 0.5f;
        line.WidthCurve = Curve.Linear(1f, 2f);
        line.ColorGradient = Gradient.FromTo(Color.White, Color.Black);
        line.TextureMode = LineTextureMode.Tile;

        var batch = Assert.Single(rig.Frame().GetCamera(0).Batches);
        Assert.Equal(2, batch.QuadCount);
        var v = batch.Vertices;
        // Width is multiplier times curve: 0.5 × 1 at the first point and 0.5 × 2 at the last,
        // whose edge is vertices 6 and 7 of the second quad.
        Assert.Equal(0.5f, Vector3.Distance(v[0].Position, v[1].Position), 3);
        Assert.Equal(1.0f, Vector3.Distance(v[6].Position, v[7].Position), 3);
        // Tiling runs U along the length of the line: two segments of 2 units end at 4.
        Assert.Equal(4f, v[6].Uv.X, 3);
        Assert.Equal(Color.Black, v[6].Color);

        line.Loop = true;
        // Closing the loop adds a third segment, from the last point back to the first.
        Assert.Equal(3, rig.Frame().GetCamera(0).Batches[0].QuadCount);
    }
}
