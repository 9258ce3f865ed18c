using Protocol.World;

namespace Tests.Shared.Fuzz;

/// <summary>
/// The pieces of the world fuzz rounds that the protocol's record fuzz and the client's frame fuzz share (this file
/// is compiled into both test projects): a length-prefixed section of a sample payload, damage anywhere in a frame,
/// and a frame inside a larger buffer.
/// </summary>
public static class WorldFuzzFrames
{
    /// <summary>Writes an int32 length, then <paramref name="body"/>, then fills in the length of what the body wrote.</summary>
    public static void Section(WorldRecordWriter w, Action body)
    {
        var at = w.BeginLength();
        body();
        w.EndLength(at);
    }

    /// <summary>
    /// A damaged copy of <paramref name="frame"/>: cut short, grown with random bytes, a few bytes taken out, or
    /// damaged inside by <paramref name="mutateInside"/> over the whole frame.
    /// </summary>
    public static byte[] MutateAnywhere(byte[] frame, Random random, Action<byte[], int, int, Random> mutateInside)
    {
        switch (random.Next(6))
        {
            case 0:
                return frame.AsSpan(0, random.Next(frame.Length)).ToArray();
            case 1:
                return WireFrameMutator.Grown(frame, random.Next(1, 40), random);
            case 2:
                var cut = random.Next(frame.Length);
                var n = Math.Min(random.Next(1, 9), frame.Length - cut);
                return [.. frame.AsSpan(0, cut), .. frame.AsSpan(cut + n)];
            default:
                var copy = frame.ToArray();
                mutateInside(copy, 0, copy.Length, random);
                return copy;
        }
    }

    /// <summary>The frame at <paramref name="lead"/> in a buffer of random bytes, as a socket's receive buffer holds it.</summary>
    public static byte[] Embed(byte[] frame, int lead, Random random)
    {
        var buffer = new byte[lead + frame.Length + 8];
        random.NextBytes(buffer);
        frame.CopyTo(buffer, lead);
        return buffer;
    }
}
