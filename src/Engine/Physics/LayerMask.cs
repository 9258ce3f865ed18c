namespace Engine.Physics;

/// <summary>
/// A set of the 32 object layers as a bit mask, and the process-wide table of layer names.
/// </summary>
/// <remarks>
/// Layer 0 is "Default" and layer 2 is "Ignore Raycast"; the game names the others at start
/// (<see cref="SetLayerName"/>). The name table is shared by every host in the process (it is part of
/// the game's make-up, not of one world). Reads never lock and are safe on any thread; writes are
/// meant for start-up and are also safe on any thread.
/// </remarks>
public struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>Number of layers.</summary>
    public const int LayerCount = 32;

    /// <summary>The layer every object starts on.</summary>
    public const int DefaultLayer = 0;

    /// <summary>The layer that the default query mask leaves out.</summary>
    public const int IgnoreRaycastLayer = 2;

    private static readonly object writeLock = new();
    private static volatile string[] names = CreateDefaultNames();

    public LayerMask(int value) => Value = value;

    /// <summary>The mask bits: bit n set means layer n is in the set.</summary>
    public int Value { get; set; }

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>Whether the given layer is in the set. Layers outside 0..31 never are.</summary>
    public readonly bool Contains(int layer) => (uint)layer < LayerCount && (Value & (1 << layer)) != 0;

    /// <summary>The layer of the given name, or -1 when no layer has that name. Any thread.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName))
        {
            return -1;
        }
        var table = names;
        for (var i = 0; i < table.Length; i++)
        {
            if (string.Equals(table[i], layerName, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The name of a layer, or "" for an unnamed layer or a number outside 0..31. Any thread.</summary>
    public static string LayerToName(int layer) => (uint)layer < LayerCount ? names[layer] : string.Empty;

    /// <summary>
    /// The mask of the named layers. Names that no layer carries are left out. Any thread.
    /// </summary>
    public static int GetMask(params ReadOnlySpan<string> layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }
        return mask;
    }

    /// <summary>
    /// Names a layer (an empty name clears it). Layers 0 and 2 keep their fixed names, and one name
    /// cannot be given to two layers. Any thread; meant for start-up.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The layer is outside 0..31.</exception>
    /// <exception cref="ArgumentException">The layer is fixed, or the name is already taken by another layer.</exception>
    public static void SetLayerName(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)layer, (uint)LayerCount, nameof(layer));
        ArgumentNullException.ThrowIfNull(name);
        if (layer == DefaultLayer || layer == IgnoreRaycastLayer)
        {
            throw new ArgumentException($"Layer {layer} is named \"{names[layer]}\" and cannot be renamed.", nameof(layer));
        }
        lock (writeLock)
        {
            var table = (string[])names.Clone();
            if (name.Length > 0)
            {
                for (var i = 0; i < table.Length; i++)
                {
                    if (i != layer && string.Equals(table[i], name, StringComparison.Ordinal))
                    {
                        throw new ArgumentException($"The layer name \"{name}\" is already used by layer {i}.", nameof(name));
                    }
                }
            }
            table[layer] = name;
            names = table;
        }
    }

    public readonly bool Equals(LayerMask other) => Value == other.Value;

    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override readonly int GetHashCode() => Value;

    public static bool operator ==(LayerMask left, LayerMask right) => left.Value == right.Value;

    public static bool operator !=(LayerMask left, LayerMask right) => left.Value != right.Value;

    public override readonly string ToString() => "0x" + Value.ToString("X8", System.Globalization.CultureInfo.InvariantCulture);

    private static string[] CreateDefaultNames()
    {
        var table = new string[LayerCount];
        Array.Fill(table, string.Empty);
        table[DefaultLayer] = "Default";
        table[IgnoreRaycastLayer] = "Ignore Raycast";
        return table;
    }
}
