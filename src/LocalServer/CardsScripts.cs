/*
 * Handles the use of an ability card by one player on another. The handler that Register adds
 * looks up the card and its effect in the catalog, finds both persons in the world, and checks the
 * target's state, the distance and the caller's energy. Only after the last refusal does it write:
 * first the caller's cost, then the effect on the target. ReleaseTime and Prison are the reading
 * and writing sides of one stored prison date, and Answer shapes each reply.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Protocol.Account;

namespace LocalServer;

/// <summary>
/// Ability cards on the server: a card is spent only on what the server itself holds — both persons' positions
/// in the world room, the target's prison time, both players' energy — never on the caller's word. The card's
/// cost and what it does come from the server's catalog. A spent card changes the stored data of the caller and
/// of the target, and each is told of the change of its data before the reply goes out.
/// </summary>
internal static class CardsScripts
{
    /// <summary>Minutes in prison when the catalog's effect gives none.</summary>
    public const double DefaultPrisonMinutes = 5;

    public static void Register(LocalGameServer server, Func<string> catalogJson)
    {
        // Parsed at the first card use and then kept, so later changes in what catalogJson returns
        // go unseen. JSON that isn't an object becomes an empty catalog, in which no card is
        // found.
        var catalog = new Lazy<JsonObject>(() => JsonNode.Parse(catalogJson()) as JsonObject ?? []);
        DateTime Now() => server.TimeProvider.GetUtcNow().UtcDateTime;

        server.RegisterScript(CardScripts.Path, CardScripts.UseOn, c =>
        {
            var (characterName, cardName) = (c.Text(0), c.Text(1));
            var targetId = c.Number(2);
            var card = (catalog.Value["character"]?["abilities"] as JsonArray)?.OfType<JsonObject>()
                .FirstOrDefault(e => PlaceServerScripts.Text(e["name"]) == cardName);
            if (card is null)
            {
                return Answer("ability_unknown", "");
            }
            var effectName = PlaceServerScripts.Text(card["effect"]);
            var effect = (catalog.Value["ability"]?["effects"] as JsonArray)?.OfType<JsonObject>()
                .FirstOrDefault(e => PlaceServerScripts.Text(e["name"]) == effectName);
            // An effect missing from the catalog leaves the kind empty, which the switch below
            // answers with ability_unknown.
            var kind = effect is null ? "" : PlaceServerScripts.Text(effect["effect"]);

            if (server.World.PlayerOf(c.AccountId) is not { } userPlayer || server.World.PersonOf(userPlayer) is not { } user)
            {
                return Answer("ability_not_in_world", "");
            }
            // The range and whole-number tests must stay ahead of the casts: 2.5 would otherwise
            // be cut to 2 and hit another player. The caller's own number is refused too.
            if (targetId < 1 || targetId > uint.MaxValue || targetId != Math.Floor(targetId) || (uint)targetId == userPlayer
                || server.World.PersonOf((uint)targetId) is not { } target)
            {
                return Answer("ability_target_not_found", "");
            }

            var near = Vector3.Distance(user.Position, target.Position) < CardScripts.NearDistance;
            var targetData = server.GetClientData(target.AccountId) ?? [];
            // Strictly later than now: a term ending at this very moment no longer counts, which
            // the release effect relies on.
            var imprisoned = ReleaseTime(targetData) > Now();
            var targetEconomy = targetData["economy"] as JsonObject ?? [];
            // Case order decides which error is told when several apply: a distant target already
            // in prison gives nickname_is_in_prison, not the distance error. The suspicion effect
            // has no condition on distance or state.
            switch (kind)
            {
                case CardScripts.PrisonEffect when imprisoned:
                    return Answer("nickname_is_in_prison", "");
                case CardScripts.PrisonEffect when !near:
                    return Answer("handcuff_need_close_distance", "");
                case CardScripts.EnergyEffect when !near:
                    return Answer("heal_need_close_distance", "");
                case CardScripts.EnergyEffect when PlaceServerScripts.Int(targetEconomy["energy"]) >= EconomyScripts.MaxEnergy(catalog.Value, targetEconomy):
                    return Answer("energy_full_nickname", "");
                case CardScripts.ReleaseEffect when !imprisoned:
                    return Answer("nickname_is_not_in_prison", "");
                case CardScripts.ReleaseEffect when !near:
                    return Answer("too_far_from_target", "");
                case CardScripts.PrisonEffect or CardScripts.EnergyEffect or CardScripts.ReleaseEffect or CardScripts.SuspicionEffect:
                    break;
                default:
                    return Answer("ability_unknown", "");
            }

            var userData = server.GetClientData(c.AccountId) ?? [];
            var userEnergy = PlaceServerScripts.Int(userData["economy"]?["energy"]);
            var cost = PlaceServerScripts.Int(card["energy"]);
            // Energy equal to the cost is enough: 3 held and a cost of 3 leaves 0.
            if (userEnergy < cost)
            {
                return Answer("not_enough_energy", "");
            }

            // Carries the new total, not the difference: 10 held and a cost of 3 gives 7.
            var userChange = new JsonObject { ["economy"] = new JsonObject { ["energy"] = userEnergy - cost } };
            // The task count rises by one only for a card whose decreesTasks is true, and only
            // when the caller named a character.
            if (card["decreesTasks"] is JsonValue d && d.TryGetValue<bool>(out var b) && b && characterName.Length > 0)
            {
                var done = PlaceServerScripts.Int(userData["characters"]?[characterName]?["doneTasks"]);
                userChange["characters"] = new JsonObject { [characterName] = new JsonObject { ["doneTasks"] = done + 1 } };
            }
            PlaceServerScripts.Change(server, c.AccountId, userChange);

            // A suspicion card matches no case here: the caller pays and gets the effect's name
            // back, while the target's data stays as it is.
            switch (kind)
            {
                case CardScripts.PrisonEffect:
                    var minutes = PlaceServerScripts.Number(effect?["minutes"], DefaultPrisonMinutes);
                    // Zero or negative catalog minutes also fall back to the default, so a term
                    // always ends in the future.
                    PlaceServerScripts.Change(server, target.AccountId, Prison(Now().AddMinutes(minutes > 0 ? minutes : DefaultPrisonMinutes)));
                    break;
                case CardScripts.ReleaseEffect:
                    // Ends the term by moving its release time to now instead of removing it.
                    PlaceServerScripts.Change(server, target.AccountId, Prison(Now()));
                    break;
                case CardScripts.EnergyEffect:
                    var max = EconomyScripts.MaxEnergy(catalog.Value, targetEconomy);
                    // Capped at the target's maximum: with a maximum of 100, 90 held and an amount
                    // of 20 give 100, not 110.
                    var given = Math.Min(max, PlaceServerScripts.Int(targetEconomy["energy"]) + PlaceServerScripts.Int(effect?["amount"]));
                    PlaceServerScripts.Change(server, target.AccountId, new JsonObject { ["economy"] = new JsonObject { ["energy"] = given } });
                    break;
            }
            return Answer("", effectName);
        });
    }

    /// <summary>The target's release time; the start of time when it has none or it does not read as one.</summary>
    internal static DateTime ReleaseTime(JsonObject data) =>
        DateTime.TryParse(PlaceServerScripts.Text(data["limitations"]?["prison"]?["release_time"]), CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at) ? at : DateTime.MinValue;

    /// <summary>
    /// The round-trip format keeps the UTC mark of the time passed in, so ReleaseTime reads back
    /// the same instant whatever the machine's culture or time zone.
    /// </summary>
    private static JsonObject Prison(DateTime release) => new()
    {
        ["limitations"] = new JsonObject { ["prison"] = new JsonObject { ["release_time"] = release.ToString("o", CultureInfo.InvariantCulture) } },
    };

    /// <summary>
    /// An empty error means success, and only then is the effect filled in.
    /// </summary>
    private static JsonObject Answer(string error, string effect) => new() { ["error"] = error, ["effect"] = effect };
}
