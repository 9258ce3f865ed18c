using Engine.Core;
using Game.Data;

namespace Game.Items;

/// <summary>The damage factor of one body part.</summary>
public sealed class PartDamage
{
    public HitBodyPart part { get; set; }

    public float damage { get; set; } = 1f;
}

/// <summary>
/// How much a hit on each body part counts: the factor a weapon or a thrown object multiplies its damage by for the
/// part a hit-zone query named. A content asset; without it (or with an empty list) the built-in table holds.
/// Main thread.
/// </summary>
public sealed class HitDamageSettings
{
    public const string AssetPath = "HitDamageSettings";

    private static HitDamageSettings? cached;
    private static EngineHost? cachedFrom;
    private static List<PartDamage>? defaults;

    public List<PartDamage> parts { get; set; } = [];

    /// <summary>The built-in factors, used whole whenever the asset gives none.</summary>
    public static IReadOnlyList<PartDamage> DefaultParts => defaults ??=
    [
        new() { part = HitBodyPart.Head, damage = 1.6f },
        new() { part = HitBodyPart.Neck, damage = 1.3f },
        new() { part = HitBodyPart.Chest, damage = 1.1f },
        new() { part = HitBodyPart.Stomach, damage = 1.0f },
        new() { part = HitBodyPart.UpperArm, damage = 1.0f },
        new() { part = HitBodyPart.Forearm, damage = 0.9f },
        new() { part = HitBodyPart.Hand, damage = 0.8f },
        new() { part = HitBodyPart.Thigh, damage = 0.9f },
        new() { part = HitBodyPart.Shin, damage = 0.85f },
        new() { part = HitBodyPart.Foot, damage = 0.75f },
    ];

    /// <summary>The asset, loaded once and kept; null while there is none (the next call looks again).</summary>
    public static HitDamageSettings? GetHitDamageSettings()
    {
        // The cache belongs to the content it came from: another host (a new session, a test) loads its own.
        var host = EngineHost.Current;
        if (cached is not null && ReferenceEquals(cachedFrom, host))
        {
            return cached;
        }

        cached = host is null ? null : Assets.Load<HitDamageSettings>(AssetPath);
        cachedFrom = host;
        return cached;
    }

    /// <summary>The factor of a body part: the first entry for it in the asset's list, or the built-in list when the asset gives none; 1 when the list has no entry.</summary>
    public static float GetMultiplier(HitBodyPart part)
    {
        IReadOnlyList<PartDamage> list = GetHitDamageSettings()?.parts is { Count: > 0 } own ? own : DefaultParts;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is { } entry && entry.part == part)
            {
                return entry.damage;
            }
        }

        return 1f;
    }
}
