namespace Protocol.World;

/// <summary>Sizes of the parts of an object state record, for checking counts against the bytes that remain.</summary>
public static class StateRecordLayout
{
    /// <summary>Name hash, change time and the shortest tagged value (a tag alone).</summary>
    public const int MinParameterSize = 4 + 8 + 1;

    /// <summary>Name hash and the shortest tagged value: one initial parameter of a spawn request.</summary>
    public const int MinInitialParameterSize = 4 + 1;

    /// <summary>Most parameters one record carries (its count is a uint16).</summary>
    public const int MaxParameters = ushort.MaxValue;

    /// <summary>Fewest bytes of a player entry of the room snapshot: player id, an empty account id (its length byte) and the join time.</summary>
    public const int MinSnapshotPlayerSize = PlayerRecord.MinSize;

    /// <summary>Bytes of an object entry of the room snapshot without its initial state.</summary>
    public const int MinSnapshotObjectSize = SpawnRecord.Size + 4;
}
