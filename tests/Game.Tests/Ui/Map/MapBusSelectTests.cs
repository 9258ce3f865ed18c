/*
 * Runs a bus stop's destination choice through a real map window and a recording server. Stops()
 * builds the map and two stops 80 apart; the tests then call SelectOnMap on the first and either
 * pick and confirm the second or close the map. The server's call list shows whether a ride was
 * paid for.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Game.Places.Bus;
using Game.Tests.Places.Interaction;
using Game.Ui.Hud;
using Game.Ui.Map;

namespace Game.Tests.Ui.Map;

/// <summary>A bus stop picks its destination on the map: a tapped stop, confirmed, is paid for; a closed map leaves.</summary>
public sealed class MapBusSelectTests
{
    private static (PlaceKit Kit, UIMapWindow Map, BusStop From, BusStop To) Stops()
    {
        var kit = new PlaceKit();
        var map = new GameObject("Map").AddComponent<UIMapWindow>();
        var from = kit.Place<BusStop>("Stop A", Vector3.Zero);
        var to = kit.Place<BusStop>("Stop B", new Vector3(80, 0, 0));
        from.Server = kit.Server;
        // The stops need this step to start up: the first test then expects a MapElement on Stop
        // B's object and picks it on the map.
        kit.Step(0.02);
        return (kit, map, from, to);
    }

    [Fact]
    public void TheStopTappedAndConfirmedOnTheMapIsPaidForAndTheMapCloses()
    {
        var (kit, map, from, to) = Stops();
        using var _kit = kit;
        Assert.True(from.SelectOnMap());
        Assert.True(map.IsOpen);
        map.OnElementPicked(to.GetComponent<MapElement>()!);
        map.ClickSelectButton();
        Assert.Contains($"pay {BusStop.RideInteraction} {from.coinCost}", kit.Server.Calls);
        Assert.False(map.IsOpen);
        Assert.Equal(0, map.PinCount);
        Assert.Equal(UIMapWindow.NormalMode, map.Mode);
    }

    [Fact]
    public void ClosingTheMapWithoutADestinationPaysNothing()
    {
        var (kit, map, from, _) = Stops();
        using var _kit = kit;
        from.SelectOnMap();
        map.Close();
        Assert.Empty(kit.Server.Calls);
    }
}
