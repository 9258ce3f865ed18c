/*
 * Builds one block of 200 object records and measures several ways of reading and writing it.
 * Setup encodes the block with our writer, and the decoders then walk those same bytes and reduce
 * them to one integer sum. Equal sums show that the readers agree, and a byte comparison shows
 * that the writers do, so a change to the record layout has to be made in each hand-written walk
 * and in both encoders. The readers and writers are fields, reused from call to call, so that
 * creating them is not part of the measurement.
 */
using System.Buffers.Binary;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using LiteNetLib.Utils;
using Protocol.World;

namespace Protocol.Bench;

/// <summary>
/// The object states of one busy frame, 200 objects of 4 parameters (position, rotation, a float and an int), read
/// and written three ways: our record reader and writer with every length checked, LiteNetLib's NetDataReader and
/// NetDataWriter, and a hand-written BinaryPrimitives walk. Goals: decoding no slower than NetDataReader, at most
/// 1.25 times the hand-written walk, 0 bytes allocated; encoding against NetDataWriter, 0 bytes allocated. The decode
/// rows can also be timed in turns in one process (the "interleaved" argument, see <see cref="InterleavedDecode"/>).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class WorldRecordBenchmarks
{
    private const int Objects = 200;
    private const int Parameters = 4;
    /// <summary>
    /// One hash for each parameter index. The first constant is above int.MaxValue, so it needs the
    /// unchecked cast and becomes a negative int.
    /// </summary>
    private static readonly int[] Hashes = [unchecked((int)0x9A1B2C3D), 0x11223344, 0x55667788, 0x0BADF00D];

    private readonly WorldRecordReader ours = new();
    private readonly NetDataReader lite = new();
    private readonly WorldRecordWriter ourWriter = new(Objects * 80);
    /// <summary>
    /// A record takes 98 bytes: 10 for id, length and count, 4 × 13 for the parameter heads, and 12
    /// + 16 + 4 + 4 for the values. The block is thus 19,600 bytes, more than the initial 16,000,
    /// and the writer relies on autoResize. The encode in Setup does that growing before anything
    /// is measured.
    /// </summary>
    private readonly NetDataWriter liteWriter = new(autoResize: true, initialSize: Objects * 80);
    private byte[] data = [];
    private Vector3[] positions = [];

    [GlobalSetup]
    public void Setup()
    {
        // Each object gets its own position, for example (2, 1, -2) for object 2, so a reader that
        // mixes up fields or records is likely to change the sum.
        positions = Enumerable.Range(0, Objects).Select(i => new Vector3(i, i * 0.5f, -i)).ToArray();
        EncodeOurs();
        data = ourWriter.ToArray();
        // This has to follow the assignment of data, which all the decoders read. A benchmark that
        // skipped or misread a field would otherwise report a time for different work.
        if (DecodeOurs() != DecodeLite() || DecodeOurs() != DecodeHand() || DecodeOurs() != DecodeOursHead())
        {
            throw new InvalidOperationException("the three readers disagree");
        }

        EncodeLite();
        // Compares every byte, including the patched lengths, which the decoders do not add to
        // their sums.
        if (!liteWriter.AsReadOnlySpan().SequenceEqual(data))
        {
            throw new InvalidOperationException("the two writers disagree");
        }
    }

    /// <summary>Object state messages as the server relays them: id, int32 length, count, then hash, change time, tagged value each.</summary>
    [Benchmark]
    [BenchmarkCategory("Decode")]
    public long DecodeOurs()
    {
        var r = ours;
        r.Reset(data, 0, data.Length);
        long sum = 0;
        while (r.Remaining > 0)
        {
            sum += r.ReadUInt32();
            // The value returned here must go back to EndSection once the object's parameters are
            // read, before the loop looks at Remaining for the next record.
            var outer = r.BeginSection(r.ReadLength());
            var count = r.ReadCount16(StateRecordLayout.MinParameterSize);
            for (var i = 0; i < count; i++)
            {
                sum += r.ReadInt32();
                // The bits of 100.0 are about 4.64e18, so the second change time already takes the
                // sum past long.MaxValue. Unchecked addition wraps, and wrapped sums do not depend
                // on the order of the additions, so the readers can still be compared.
                sum += BitConverter.DoubleToInt64Bits(r.ReadDouble());
                switch ((WorldValueTag)r.ReadByte())
                {
                    case WorldValueTag.Vector3:
                        sum += Bits(r.ReadVector3());
                        break;
                    case WorldValueTag.Rotation:
                        sum += Bits(r.ReadRotation());
                        break;
                    case WorldValueTag.Float:
                        sum += BitConverter.SingleToInt32Bits(r.ReadSingle());
                        break;
                    // Reached by the Int tag, the only other one the encoders write. A new tag
                    // with a value of another size needs its own case in each decoder, or the
                    // reads after it are misaligned.
                    default:
                        sum += r.ReadInt32();
                        break;
                }
            }

            r.EndSection(outer);
        }

        return sum;
    }

    /// <summary>The same walk reading each parameter's fixed head (hash, change time, tag) at once.</summary>
    [Benchmark]
    [BenchmarkCategory("Decode")]
    public long DecodeOursHead()
    {
        var r = ours;
        r.Reset(data, 0, data.Length);
        long sum = 0;
        while (r.Remaining > 0)
        {
            sum += r.ReadUInt32();
            var outer = r.BeginSection(r.ReadLength());
            var count = r.ReadCount16(StateRecordLayout.MinParameterSize);
            for (var i = 0; i < count; i++)
            {
                var tag = r.ReadParameterHead(out var hash, out var time);
                // The hash is widened to long before it is added, so this equals the two separate
                // additions in DecodeOurs.
                sum += hash + BitConverter.DoubleToInt64Bits(time);
                switch (tag)
                {
                    case WorldValueTag.Vector3:
                        sum += Bits(r.ReadVector3());
                        break;
                    case WorldValueTag.Rotation:
                        sum += Bits(r.ReadRotation());
                        break;
                    case WorldValueTag.Float:
                        sum += BitConverter.SingleToInt32Bits(r.ReadSingle());
                        break;
                    default:
                        sum += r.ReadInt32();
                        break;
                }
            }

            r.EndSection(outer);
        }

        return sum;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Decode")]
    public long DecodeLite()
    {
        var r = lite;
        r.SetSource(data, 0, data.Length);
        long sum = 0;
        while (r.AvailableBytes > 0)
        {
            sum += r.GetUInt();
            // Skips the record's length: this walk relies on the count and the tags to find the
            // next record.
            r.GetInt();
            int count = r.GetUShort();
            for (var i = 0; i < count; i++)
            {
                sum += r.GetInt();
                sum += BitConverter.DoubleToInt64Bits(r.GetDouble());
                switch ((WorldValueTag)r.GetByte())
                {
                    case WorldValueTag.Vector3:
                        // C# evaluates arguments from left to right, so the three reads arrive in
                        // the order X, Y, Z.
                        sum += Bits(new Vector3(r.GetFloat(), r.GetFloat(), r.GetFloat()));
                        break;
                    case WorldValueTag.Rotation:
                        sum += Bits(new Quaternion(r.GetFloat(), r.GetFloat(), r.GetFloat(), r.GetFloat()));
                        break;
                    case WorldValueTag.Float:
                        sum += BitConverter.SingleToInt32Bits(r.GetFloat());
                        break;
                    default:
                        sum += r.GetInt();
                        break;
                }
            }
        }

        return sum;
    }

    [Benchmark]
    [BenchmarkCategory("Decode")]
    public long DecodeHand()
    {
        ReadOnlySpan<byte> s = data;
        var p = 0;
        long sum = 0;
        while (p < s.Length)
        {
            sum += BinaryPrimitives.ReadUInt32LittleEndian(s[p..]);
            // Steps over the id just read and the 4-byte length, which this walk does not use.
            p += 8;
            int count = BinaryPrimitives.ReadUInt16LittleEndian(s[p..]);
            p += 2;
            for (var i = 0; i < count; i++)
            {
                sum += BinaryPrimitives.ReadInt32LittleEndian(s[p..]);
                // Reading the double's 8 bytes as an integer gives the same number as
                // DoubleToInt64Bits does in the other readers.
                sum += BinaryPrimitives.ReadInt64LittleEndian(s[(p + 4)..]);
                var tag = (WorldValueTag)s[p + 12];
                // The head is 4 bytes of hash, 8 of change time and 1 of tag.
                p += 13;
                switch (tag)
                {
                    case WorldValueTag.Vector3:
                        sum += Bits(new Vector3(
                            BinaryPrimitives.ReadSingleLittleEndian(s[p..]),
                            BinaryPrimitives.ReadSingleLittleEndian(s[(p + 4)..]),
                            BinaryPrimitives.ReadSingleLittleEndian(s[(p + 8)..])));
                        p += 12;
                        break;
                    case WorldValueTag.Rotation:
                        sum += Bits(new Quaternion(
                            BinaryPrimitives.ReadSingleLittleEndian(s[p..]),
                            BinaryPrimitives.ReadSingleLittleEndian(s[(p + 4)..]),
                            BinaryPrimitives.ReadSingleLittleEndian(s[(p + 8)..]),
                            BinaryPrimitives.ReadSingleLittleEndian(s[(p + 12)..])));
                        p += 16;
                        break;
                    case WorldValueTag.Float:
                        // The float's raw bits are read directly as an int, which equals
                        // SingleToInt32Bits of the decoded value.
                        sum += BinaryPrimitives.ReadInt32LittleEndian(s[p..]);
                        p += 4;
                        break;
                    default:
                        sum += BinaryPrimitives.ReadInt32LittleEndian(s[p..]);
                        p += 4;
                        break;
                }
            }
        }

        return sum;
    }

    [Benchmark]
    [BenchmarkCategory("Encode")]
    public int EncodeOurs()
    {
        var w = ourWriter;
        w.Clear();
        for (var o = 0; o < Objects; o++)
        {
            w.WriteUInt32((uint)o);
            var at = w.Length;
            // Holds the place of the length, which is known only after the parameters are written.
            w.WriteInt32(0);
            w.WriteUInt16(Parameters);
            Parameter(w, 0, WorldValue.FromVector3(positions[o]));
            Parameter(w, 1, WorldValue.FromRotation(Quaternion.Identity));
            Parameter(w, 2, WorldValue.FromFloat(o * 0.25f));
            Parameter(w, 3, WorldValue.FromInt(o));
            // The length counts neither itself nor the id. For the first object, at is 4 and the
            // writer stands at 98, so 98 - 4 - 4 = 90 is stored.
            w.PatchInt32(at, w.Length - at - 4);
        }

        return w.Length;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Encode")]
    public int EncodeLite()
    {
        var w = liteWriter;
        w.Reset();
        for (var o = 0; o < Objects; o++)
        {
            w.Put((uint)o);
            var at = w.Length;
            w.Put(0);
            // The cast selects the 2-byte overload; a plain int would write 4 bytes and shift the
            // rest of the record.
            w.Put((ushort)Parameters);
            LiteHeader(w, 0, WorldValueTag.Vector3);
            var p = positions[o];
            w.Put(p.X);
            w.Put(p.Y);
            w.Put(p.Z);
            LiteHeader(w, 1, WorldValueTag.Rotation);
            // The identity rotation in the order X, Y, Z, W, matching Quaternion.Identity in
            // EncodeOurs.
            w.Put(0f);
            w.Put(0f);
            w.Put(0f);
            w.Put(1f);
            LiteHeader(w, 2, WorldValueTag.Float);
            w.Put(o * 0.25f);
            LiteHeader(w, 3, WorldValueTag.Int);
            w.Put(o);
            // Data is fetched only now because a resize during the writes above may have replaced
            // the array; a span taken earlier could point into the old one.
            BinaryPrimitives.WriteInt32LittleEndian(w.Data.AsSpan(at), w.Length - at - 4);
        }

        return w.Length;
    }

    // The readers' results are folded into an integer: a float sum would make the benchmark measure the one
    // add chain that the JIT keeps in memory around the throw paths, not the reading.
    private static long Bits(Vector3 v) => BitConverter.SingleToInt32Bits(v.X) + (long)BitConverter.SingleToInt32Bits(v.Y) + BitConverter.SingleToInt32Bits(v.Z);

    /// <summary>
    /// The cast on the second term makes the whole sum 64-bit. As ints, the bits of two 2f values
    /// (1,073,741,824 each) would already exceed int.MaxValue by one.
    /// </summary>
    private static long Bits(Quaternion q) =>
        BitConverter.SingleToInt32Bits(q.X) + (long)BitConverter.SingleToInt32Bits(q.Y) + BitConverter.SingleToInt32Bits(q.Z) + BitConverter.SingleToInt32Bits(q.W);

    /// <summary>
    /// Writes one parameter as hash, change time, then tagged value. The time depends only on the
    /// index (100 to 103) and must match the one in LiteHeader, or the writers' bytes differ.
    /// </summary>
    private static void Parameter(WorldRecordWriter w, int index, in WorldValue value)
    {
        w.WriteInt32(Hashes[index]);
        w.WriteDouble(100 + index);
        w.WriteValue(value);
    }

    /// <summary>
    /// Writes the 13-byte head only; the caller must follow it with a value of the size that the
    /// tag implies.
    /// </summary>
    private static void LiteHeader(NetDataWriter w, int index, WorldValueTag tag)
    {
        w.Put(Hashes[index]);
        w.Put(100d + index);
        w.Put((byte)tag);
    }
}
