namespace Tests.Shared.Fuzz;

/// <summary>
/// What the sample server messages of <see cref="WorldSampleMessages"/> aim at: the object and player ids, the
/// template and parameter name hashes, the remote calls with their arguments, the welcome's player, and the texts
/// strings are drawn from. A client's fuzz aims them at the objects its world knows; the record fuzz anywhere.
/// </summary>
public sealed class WorldSampleAims
{
    public required Func<Random, uint> ObjectId { get; init; }

    /// <summary>A player another message names (joined, left, updated, an owner, a sender).</summary>
    public required Func<Random, uint> PlayerId { get; init; }

    /// <summary>The player id the welcome gives this client.</summary>
    public required Func<Random, uint> LocalPlayerId { get; init; }

    public required Func<Random, int> TemplateHash { get; init; }

    public required Func<Random, int> ParameterHash { get; init; }

    /// <summary>A remote call: its name hash and its arguments.</summary>
    public required Func<Random, (int Hash, object?[] Arguments)> Call { get; init; }

    /// <summary>A spawn order's handler key.</summary>
    public required Func<Random, string> SpawnKey { get; init; }

    public required string[] Texts { get; init; }
}
