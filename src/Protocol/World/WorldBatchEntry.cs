namespace Protocol.World;

/// <summary>One message of a batch: its kind, server time (0 in a client's batch) and where its payload lies.</summary>
public readonly record struct WorldBatchEntry(byte Kind, double Time, int PayloadOffset, int PayloadLength);
