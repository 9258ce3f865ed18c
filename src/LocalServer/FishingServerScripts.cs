using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Protocol.Account;

namespace LocalServer;

/// <summary>
/// The fishing spots on the server: each spot holds a stock of fish that refills over time; a cast takes the energy
/// of a cast and, while the spot has fish, hooks one after a wait the server draws; a catch is landed only for the
/// caller's own hooked fish, once its bite is due and before it has got away. The resource goes into the
/// caller's main backpack. The client's word on a catch is never enough.
/// </summary>
internal static class FishingServerScripts
{
    public const string FishResource = "fish";

    public const int DefaultStock = 12, CastEnergy = 1;

    public const double MinWait = 2, MaxWait = 6, RefillSeconds = 60;

    /// <summary>Seconds past the reel time a catch report may take to arrive.</summary>
    public const double Grace = 2;

    private sealed record Hooked(string Spot, DateTime BiteAt);

    public static void Register(LocalGameServer server)
    {
        var stocks = new ConcurrentDictionary<string, (int Left, DateTime Since)>(StringComparer.Ordinal);
        var hooked = new ConcurrentDictionary<string, Hooked>(StringComparer.Ordinal);
        var random = new Random();
        DateTime Now() => server.TimeProvider.GetUtcNow().UtcDateTime;

        int Stock(string spot)
        {
            var (left, since) = stocks.GetOrAdd(spot, _ => (DefaultStock, Now()));
            // One fish comes back each refill period, up to the full stock.
            var back = (int)((Now() - since).TotalSeconds / RefillSeconds);
            if (back > 0 && left < DefaultStock)
            {
                left = Math.Min(DefaultStock, left + back);
                stocks[spot] = (left, Now());
            }
            return left;
        }

        server.RegisterScript(FishingScripts.Path, FishingScripts.FishAt, c =>
        {
            var spot = c.Text(0);
            if (!ValidSpot(spot))
            {
                return Answer("fishing_no_spot", 0, false);
            }
            var energy = PlaceServerScripts.Int(server.GetClientData(c.AccountId)?["economy"]?["energy"]);
            if (energy < CastEnergy)
            {
                return Answer("not_enough_energy", 0, false);
            }
            PlaceServerScripts.Change(server, c.AccountId, new JsonObject { ["economy"] = new JsonObject { ["energy"] = energy - CastEnergy } });
            if (Stock(spot) <= 0)
            {
                hooked.TryRemove(c.AccountId, out _);
                return Answer("", 0, false);
            }
            double wait;
            lock (random)
            {
                wait = MinWait + (random.NextDouble() * (MaxWait - MinWait));
            }
            hooked[c.AccountId] = new Hooked(spot, Now().AddSeconds(wait));
            return Answer("", wait, true);
        });

        server.RegisterScript(FishingScripts.Path, FishingScripts.LandFish, c =>
        {
            var spot = c.Text(0);
            if (!hooked.TryGetValue(c.AccountId, out var fish) || fish.Spot != spot)
            {
                return Landed("fishing_nothing_hooked", 0);
            }
            var now = Now();
            if (now < fish.BiteAt)
            {
                return Landed("fishing_too_early", 0);
            }
            hooked.TryRemove(c.AccountId, out _);
            if (now > fish.BiteAt.AddSeconds(FishingScripts.ReelSeconds + Grace))
            {
                return Landed("fishing_escaped", 0);
            }
            var left = Stock(spot);
            if (left <= 0)
            {
                return Landed("fishing_spot_empty", 0);
            }
            stocks[spot] = (left - 1, stocks[spot].Since);
            var data = server.GetClientData(c.AccountId) ?? [];
            var have = PlaceServerScripts.Int(data["backpack"]?["main"]?[FishResource]?["count"]);
            PlaceServerScripts.Change(server, c.AccountId, new JsonObject
            {
                ["backpack"] = new JsonObject { ["main"] = new JsonObject { [FishResource] = new JsonObject { ["count"] = have + 1 } } },
            });
            return Landed("", 1);
        });
    }

    // A spot is one of the scene's names: short, of letters, digits and a few marks, never a path.
    private static bool ValidSpot(string spot) =>
        spot.Length is > 0 and <= 64 && spot.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '_' or '-' or '.');

    private static JsonObject Answer(string error, double wait, bool bite) => new() { ["error"] = error, ["wait"] = wait, ["bite"] = bite };

    private static JsonObject Landed(string error, int count) => new() { ["error"] = error, ["resource"] = FishingServerScripts.FishResource, ["count"] = count };
}
