namespace Protocol.World;

/// <summary>
/// The one-byte tag in front of every tagged value of the world session. <see cref="None"/> and
/// <see cref="Object"/> never travel: the first is "no value yet", the second an in-memory value of a kind the
/// table lacks, which is written as <see cref="Json"/>.
/// </summary>
public enum WorldValueTag : byte
{
    /// <summary>No value (never written).</summary>
    None = 0,

    /// <summary>bool, one byte.</summary>
    Bool = 1,

    /// <summary>int32, four bytes.</summary>
    Int = 2,

    /// <summary>float, four bytes.</summary>
    Float = 3,

    /// <summary>Value string: int32 byte count and UTF-8 bytes.</summary>
    String = 4,

    /// <summary>One byte.</summary>
    Byte = 5,

    /// <summary>One UTF-16 character as UTF-8, one to three bytes.</summary>
    Char = 6,

    /// <summary>double, eight bytes.</summary>
    Double = 7,

    /// <summary>int64, eight bytes.</summary>
    Long = 8,

    /// <summary>int16, two bytes.</summary>
    Short = 9,

    /// <summary>Three floats x, y, z.</summary>
    Vector3 = 10,

    /// <summary>Four floats x, y, z, w.</summary>
    Rotation = 11,

    /// <summary>Any other object as compact JSON text in a value string.</summary>
    Json = 12,

    /// <summary>A marker without payload.</summary>
    Marker = 100,

    /// <summary>Null, without payload.</summary>
    Null = 200,

    /// <summary>In memory only: an object of a kind not in the table; written as <see cref="Json"/>.</summary>
    Object = 250,
}
