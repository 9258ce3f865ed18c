/*
 * Checks which surface a body is standing on as areas are entered, left, disabled or destroyed. A
 * SurfaceTracker belongs to one body and holds its areas with a count of colliders in each, while
 * an area keeps the trackers inside it, so both sides have to be updated together. Some tests let
 * physics steps produce the overlaps; others call the tracker directly to fix the order of events.
 * With no area of its own, a tracker falls back on the static SurfaceArea.Global.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.CityEnvironment;
using Game.Tests.Core;

namespace Game.Tests.CityEnvironment;

/// <summary>Surface areas and the trackers that keep, per body, the areas it is in with their collider counts.</summary>
public sealed class SurfaceAreaTests
{
    private static SurfaceArea Area(string name, Vector3 center, Vector3 size, bool global = false)
    {
        // Set up before it is enabled, as a scene would have it: a global area claims its place when enabled.
        var holder = new GameObject(name);
        holder.SetActive(false);
        holder.Transform.Position = center;
        holder.AddComponent<BoxCollider>().Size = size;
        var area = holder.AddComponent<SurfaceArea>();
        area.global = global;
        area.PrepareVolume();
        holder.SetActive(true);
        return area;
    }

    /// <summary>
    /// Follows the collider count from 2 to 1 to none as a two-part cart rolls off the grass, whose
    /// edge is at x 5.
    /// </summary>
    [Fact]
    public void ABodyWithTwoCollidersKeepsTheAreaUntilBothHaveLeft()
    {
        using var test = new TestHost();
        var grass = Area("grass", new Vector3(0, 0, 0), new Vector3(10, 2, 10));
        var cart = new GameObject("cart");
        cart.Transform.Position = new Vector3(4.2f, 0.5f, 0);
        cart.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        var tail = new GameObject("tail");
        tail.Transform.SetParent(cart.Transform, worldPositionStays: false);
        // The tail trails 1.5 behind and has no body of its own, so its collider counts towards
        // the cart's tracker.
        tail.Transform.LocalPosition = new Vector3(-1.5f, 0, 0);
        tail.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        var body = cart.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        test.Step(0.1);
        var tracker = SurfaceTracker.GetOrAdd(body)!;
        Assert.Same(grass, tracker.CurrentArea);
        Assert.Equal([2], tracker.Counts);
        Assert.Contains(tracker, grass.Trackers);

        // The front leaves the grass, the tail is still on it.
        body.MovePosition(new Vector3(5.8f, 0.5f, 0));
        test.Step(0.1);
        // The front box now spans 5.55 to 6.05 and is off; the tail spans 4.05 to 4.55 and is on.
        // Dropping the area at the first exit would lose the grass too early.
        Assert.Same(grass, tracker.CurrentArea);
        Assert.Equal([1], tracker.Counts);

        body.MovePosition(new Vector3(8f, 0.5f, 0));
        test.Step(0.1);
        // The tail has reached 6.5, so the last count is gone and both the tracker and the area
        // have let go.
        Assert.Null(tracker.CurrentArea);
        Assert.Empty(tracker.Areas);
        Assert.DoesNotContain(tracker, grass.Trackers);
    }

    [Fact]
    public void TheNewestAreaWinsLeavingItFallsBackAndADestroyedAreaIsPassedOver()
    {
        using var test = new TestHost();
        // The walker has neither collider nor body, and the host is not stepped: the direct calls
        // below are the only entries and exits.
        var tracker = new GameObject("walker").AddComponent<SurfaceTracker>();
        var asphalt = Area("asphalt", Vector3.Zero, Vector3.One);
        var wood = Area("wood", Vector3.Zero, Vector3.One);
        tracker.EnterArea(asphalt);
        tracker.EnterArea(wood);
        Assert.Same(wood, tracker.CurrentArea);
        Assert.True(tracker.ExitArea(wood));
        Assert.Same(asphalt, tracker.CurrentArea);
        // Callers can therefore repeat an exit without first checking whether the area is held.
        Assert.True(tracker.ExitArea(wood), "an area not held counts as left");

        tracker.EnterArea(wood);
        GameObject.DestroyImmediate(wood.GameObject);
        // Destroying the newest area needs no exit call; the older one shows through at once.
        Assert.Same(asphalt, tracker.CurrentArea);
        tracker.ForgetArea(asphalt);
        Assert.Null(tracker.CurrentArea);
    }

    [Fact]
    public void TheLastGlobalEnabledIsTheFallbackAndDisablingTheOtherLeavesIt()
    {
        using var test = new TestHost();
        var tracker = new GameObject("walker").AddComponent<SurfaceTracker>();
        // The fallback is static and outlives a single tracker, so this holds only if no earlier
        // area has left itself behind in it.
        Assert.Null(SurfaceArea.Global);
        Assert.Null(tracker.CurrentArea);
        var first = Area("ground", Vector3.Zero, Vector3.One, global: true);
        var second = Area("ground 2", Vector3.Zero, Vector3.One, global: true);
        Assert.Same(second, SurfaceArea.Global);
        first.Enabled = false;
        // Disabling the first must not clear a place that the second has since taken.
        Assert.Same(second, tracker.CurrentArea);
        second.Enabled = false;
        Assert.Null(SurfaceArea.Global);
    }

    [Fact]
    public void AGlobalAreaTracksNoBodyAndADisabledAreaIsForgottenByEveryBody()
    {
        using var test = new TestHost();
        var global = Area("ground", Vector3.Zero, new Vector3(50, 2, 50), global: true);
        var pier = Area("pier", Vector3.Zero, new Vector3(4, 2, 4));
        var crate = new GameObject("crate");
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        var body = crate.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        test.Step(0.1);
        var tracker = SurfaceTracker.GetOrAdd(body)!;
        // The crate lies inside both boxes, but the global one serves as fallback only and neither
        // counts nor lists it.
        Assert.Equal([pier], tracker.Areas);
        Assert.Empty(global.Trackers);

        pier.Enabled = false;
        // Disabling clears both sides without a step, after which the tracker falls back on the
        // global area.
        Assert.Empty(tracker.Areas);
        Assert.Empty(pier.Trackers);
        Assert.Same(global, tracker.CurrentArea);
        Assert.Null(SurfaceTracker.GetOrAdd(null));
        Assert.Same(tracker, SurfaceTracker.GetOrAdd(body));
    }
}
