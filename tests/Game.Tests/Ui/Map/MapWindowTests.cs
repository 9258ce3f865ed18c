/*
 * Exercises UIMapWindow as the owner of pins, place markers, select mode and the two render
 * textures. Map() creates the window and steps once so that it has started; Place() registers a
 * tagged place, and Local() sets up a world with a local character for tests that need a distance
 * to one. After that the tests mostly call Tick or MinimapZoomFor directly with chosen numbers,
 * which keeps time and distance exact. Only what depends on the engine's own frame, such as a
 * destroyed locator, goes through host.Step.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Game.Character;
using Game.Core.World;
using Game.Tests.Core;
using Game.Ui.Hud;
using Game.Ui.Map;

namespace Game.Tests.Ui.Map;

/// <summary>The map window's pins, select mode and minimap on a headless host.</summary>
public sealed class MapWindowTests
{
    private static UIMapWindow Map(TestHost host)
    {
        var map = new GameObject("Map").AddComponent<UIMapWindow>();
        host.Step(0.01);
        return map;
    }

    private static MapElement Place(UIMapWindow map, string tag, Vector3 at, string title = "")
    {
        var obj = new GameObject(tag);
        obj.Transform.Position = at;
        return map.RegisterElement(tag, obj.Transform, title);
    }

    private static RootCharacter Local(Vector3 at)
    {
        var world = new GameObject(WorldManager.ObjectName).AddComponent<WorldManager>();
        // Keeps the world manager from connecting when it starts; the tests only need it to hold
        // the local character.
        world.ConnectOnStart = false;
        var person = new GameObject("Me").AddComponent<RootCharacter>();
        person.Transform.Position = at;
        world.LocalCharacter = person;
        return person;
    }

    /// <summary>
    /// Two pins count as the same place when they are closer than about 0.01. At 0.005 the second
    /// replaces the first, at 0.02 both stay.
    /// </summary>
    [Theory]
    [InlineData(0.005f, 1)]
    [InlineData(0.02f, 2)]
    public void APinOnAPlaceThatHasOneReplacesItWithinOneHundredth(float offset, int expected)
    {
        using var host = new TestHost();
        var map = Map(host);
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        b.Position = new Vector3(offset, 0, 0);
        map.AddPin(a, null, "", false, false, null);
        map.AddPin(b, null, "", false, false, null);
        Assert.Equal(expected, map.PinCount);
    }

    [Fact]
    public void ANewArrowTakesTheArrowOfEveryEarlierPinAndLeavesTheirLocators()
    {
        using var host = new TestHost();
        var map = Map(host);
        var first = map.AddPinAt(new Vector3(10, 0, 0), null, "", true, false);
        var second = map.AddPinAt(new Vector3(20, 0, 0), null, "", true, false);
        host.Step(0.01);
        // Only the arrow moves on to the newest pin. The earlier pin stays alive and keeps its
        // locator, so code that holds a pin must expect a null DirectionArrow.
        Assert.Null(first.Locator!.DirectionArrow);
        Assert.True(first.IsAlive);
        Assert.NotNull(second.Locator!.DirectionArrow);
    }

    /// <summary>
    /// The character stands at the given distance from a pin at the origin. At 4.9 the pin goes, at
    /// 5.1 it stays, and without the removeOnArrival flag nearness has no effect.
    /// </summary>
    [Theory]
    [InlineData(4.9f, true, 0)]
    [InlineData(5.1f, true, 1)]
    [InlineData(4.9f, false, 1)]
    public void APinSetToGoOnArrivalGoesNearerThanFiveUnits(float distance, bool removeOnArrival, int left)
    {
        using var host = new TestHost();
        var map = Map(host);
        Local(new Vector3(distance, 0, 0));
        map.AddPinAt(Vector3.Zero, null, "", false, removeOnArrival);
        map.Tick(0.02f);
        Assert.Equal(left, map.PinCount);
    }

    [Fact]
    public void TheActivePinFallsBackToTheLastPinWhenTheSelectedOnesLocatorWasDestroyed()
    {
        using var host = new TestHost();
        var map = Map(host);
        var bank = Place(map, "Bank", new Vector3(30, 0, 0));
        map.OnElementPicked(bank);
        var selected = map.SelectedPin!;
        var other = map.AddPinAt(new Vector3(-40, 0, 0), null, "", false, false);
        Assert.Same(selected, map.ActivePin);
        // Destroying the locator behind the map's back leaves the pin in the map's books but no
        // longer alive. ActivePin must step over it, and PurgePins then drops it and clears
        // SelectedPin, leaving the one other pin.
        GameObject.Destroy(selected.Locator!.GameObject);
        host.Step(0.01);
        Assert.Same(other, map.ActivePin);
        map.PurgePins();
        Assert.Null(map.SelectedPin);
        Assert.Equal(1, map.PinCount);
    }

    [Fact]
    public void SelectModeAdmitsOnlyPlacesOfItsTagAndConfirmingCallsBackWithThatPlace()
    {
        using var host = new TestHost();
        var map = Map(host);
        var bank = Place(map, "Bank", new Vector3(30, 0, 0));
        var stop = Place(map, "BusStop", new Vector3(-30, 0, 0));
        MapPin? got = null;
        var cancels = 0;
        map.BeginSelect("BusStop", pin => got = pin, () => cancels++);
        Assert.Equal(UIMapWindow.SelectMode, map.Mode);
        Assert.True(stop.Hinted);
        // Two picks that select mode must ignore: a place with another tag, and a free point on
        // the ground, which has no tag at all. Neither may leave a selected pin behind.
        map.OnElementPicked(bank);
        Assert.Null(map.SelectedPin);
        map.OnPointPicked(new Vector3(5, 0, 5));
        Assert.Null(map.SelectedPin);
        map.OnElementPicked(stop);
        Assert.Same(stop, map.SelectedPin!.Element);
        map.ClickSelectButton();
        Assert.Same(stop, got!.Element);
        // The choice was already confirmed, so closing now must not run the cancel callback as
        // well. It does bring back normal mode and take the hint off the stop.
        map.Close();
        Assert.Equal(0, cancels);
        Assert.Equal(UIMapWindow.NormalMode, map.Mode);
        Assert.False(stop.Hinted);
    }

    [Fact]
    public void ClosingSelectModeWithoutConfirmingCancelsOnceAndNotAgain()
    {
        using var host = new TestHost();
        var map = Map(host);
        var stop = Place(map, "BusStop", new Vector3(-30, 0, 0));
        var cancels = 0;
        map.BeginSelect("BusStop", _ => { }, () => cancels++);
        map.OnElementPicked(stop);
        map.Close();
        // A second close finds no pending selection, so the cancel callback has run once in total.
        map.Close();
        Assert.Equal(1, cancels);
        Assert.Equal(0, map.PinCount);
    }

    /// <summary>
    /// The rows fit a straight line from size 30 at distance 10 to size 70 at distance 70, clamped
    /// at both ends. For 40 that is 30 + (40 - 10) * 40 / 60 = 50.
    /// </summary>
    [Theory]
    [InlineData(5f, 30f)]
    [InlineData(10f, 30f)]
    [InlineData(40f, 50f)]
    [InlineData(70f, 70f)]
    [InlineData(200f, 70f)]
    public void TheMinimapClosesInOnTheActivePin(float distance, float size)
    {
        using var host = new TestHost();
        var map = Map(host);
        map.AddPinAt(new Vector3(distance, 0, 0), null, "", false, false);
        Assert.Equal(size, map.MinimapZoomFor(Vector3.Zero), 3);
    }

    /// <summary>
    /// With no pin to aim at the size is the panner's minZoom, and 5 while no panner is set.
    /// </summary>
    [Fact]
    public void WithoutAPinTheMinimapTendsToThePannersSmallestZoom()
    {
        using var host = new TestHost();
        var map = Map(host);
        Assert.Equal(5f, map.MinimapZoomFor(Vector3.Zero));
        map.uIMapPanner = new GameObject("Panner").AddComponent<UIMapPanner>();
        map.uIMapPanner.minZoom = 42;
        Assert.Equal(42f, map.MinimapZoomFor(Vector3.Zero));
    }

    /// <summary>
    /// Each row ticks twice after a warm-up tick. Two ticks of 0.03 are too little time for a
    /// render, while 0.11 is enough for one per tick. A changed camera size forces one render at
    /// once, and the second tick finds nothing new, so the count is 1. A hidden minimap renders
    /// nothing, whatever changed or however long it took.
    /// </summary>
    [Theory]
    [InlineData(true, 0.03f, false, 0)]
    [InlineData(true, 0.03f, true, 1)]
    [InlineData(true, 0.11f, false, 2)]
    [InlineData(false, 0.11f, true, 0)]
    [InlineData(false, 0.03f, false, 0)]
    public void TheMinimapRendersOnlyWhenShownAndSomethingChangedOrTimePassed(bool shown, float step, bool zoomed, int renders)
    {
        using var host = new TestHost();
        var map = Map(host);
        var minimap = new GameObject("Minimap").AddComponent<UIMinimap>();
        map.miniMapImageRaw = minimap.GameObject.AddComponent<Engine.Ui.RawImage>();
        if (!shown)
        {
            minimap.Hide();
        }
        map.Tick(0.01f);
        var before = map.Renders;
        if (zoomed)
        {
            map.mapCamera!.OrthographicSize += 5;
        }
        map.Tick(step);
        map.Tick(step);
        Assert.Equal(renders, map.Renders - before);
    }

    [Fact]
    public void TheOpenMapRendersEveryFrameWithoutPinsOrCharacter()
    {
        using var host = new TestHost();
        var map = Map(host);
        map.Open();
        // One camera serves both views: opening points it at the big texture and closing hands it
        // back to the minimap's. While the map is open, 0.01 per tick is enough for a render,
        // without the minimap's waiting time.
        Assert.Same(map.BigTexture, map.mapCamera!.TargetTexture);
        var before = map.Renders;
        map.Tick(0.01f);
        map.Tick(0.01f);
        Assert.Equal(2, map.Renders - before);
        map.Close();
        Assert.Same(map.MiniTexture, map.mapCamera.TargetTexture);
    }

    [Fact]
    public void AHiddenMinimapReEnabledStaysHiddenAndAnInactiveOneIsNotShown()
    {
        using var host = new TestHost();
        var minimap = new GameObject("Minimap").AddComponent<UIMinimap>();
        host.Step(0.01);
        Assert.True(minimap.IsShown);
        minimap.GameObject.SetActive(false);
        Assert.False(minimap.IsShown);
        minimap.GameObject.SetActive(true);
        minimap.Hide();
        // Hide has to outlast a disable and enable of the component; coming back on must not show
        // the minimap again.
        minimap.Enabled = false;
        minimap.Enabled = true;
        Assert.False(minimap.IsShown);
    }

    [Theory]
    [InlineData(2f, 5f)]
    [InlineData(12f, 12f)]
    public void AMarkerNeverSitsBelowFive(float height, float expected)
    {
        using var host = new TestHost();
        var map = Map(host);
        var element = Place(map, "Bank", new Vector3(3, height, 4));
        // Only the height is raised, to at least 5; x and z stay those of the place.
        Assert.Equal(new Vector3(3, expected, 4), element.Marker!.Position);
    }

    [Fact]
    public void AHintOnASelectedPlaceKeepsItSelectedAndDeselectingShowsTheHint()
    {
        using var host = new TestHost();
        var map = Map(host);
        var element = Place(map, "Bank", Vector3.Zero);
        element.Select();
        // Selection outranks the hint in State, but the hint is remembered: DeSelect falls back to
        // HintState because of this call.
        element.Hint(true);
        Assert.Equal(MapElement.SelectState, element.State);
        element.DeSelect();
        Assert.Equal(MapElement.HintState, element.State);
    }

    [Fact]
    public void TheCategoryFilterHidesMarkersOfOtherKinds()
    {
        using var host = new TestHost();
        var map = Map(host);
        var bank = Place(map, "Bank", Vector3.Zero);
        var stop = Place(map, "BusStop", new Vector3(9, 0, 0));
        map.SetCategoryFilter("transport");
        Assert.False(bank.MarkerRoot!.GameObject.ActiveSelf);
        Assert.True(stop.MarkerRoot!.GameObject.ActiveSelf);
        // The filter does not survive an open and close of the map, so the bank's marker is
        // visible again afterwards.
        map.Open();
        map.Close();
        Assert.True(bank.MarkerRoot.GameObject.ActiveSelf);
    }

    [Fact]
    public void RegisteringACharacterTwiceMakesOneMarker()
    {
        using var host = new TestHost();
        var map = Map(host);
        var person = new GameObject("P").AddComponent<RootCharacter>();
        map.RegisterCharacter(person);
        map.RegisterCharacter(person);
        Assert.Equal(1, map.MarkerCount);
        map.UnregisterCharacter(person);
        // Removing a character that is no longer registered must do nothing, and the count must
        // not drop below zero.
        map.UnregisterCharacter(person);
        Assert.Equal(0, map.MarkerCount);
    }
}
