using Protocol.World;

namespace Zyvel.GameNetwork.General;

/// <summary>At most eight reusable readers; a released reader drops its buffer. Main thread.</summary>
internal sealed class WorldReaderPool
{
    public const int MaxKept = 8;

    private readonly Stack<WorldRecordReader> free = new(MaxKept);

    public WorldRecordReader Take(byte[] buffer, int offset, int length)
    {
        var reader = free.Count > 0 ? free.Pop() : new WorldRecordReader();
        reader.Reset(buffer, offset, length);
        return reader;
    }

    public void Return(WorldRecordReader reader)
    {
        reader.Release();
        if (free.Count < MaxKept)
        {
            free.Push(reader);
        }
    }
}
