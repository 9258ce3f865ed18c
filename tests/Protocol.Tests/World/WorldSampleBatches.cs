/*
 * Supplies seeded server batches and a decoder that reduces a message to one number. Build picks
 * kinds at random and has Write fill each payload inside a Begin and End pair of one batch writer.
 * Decode reads a payload field by field, with SpawnSum, ParamsSum and InSection handling the
 * nested parts. Its reads must keep the order and widths that the message writer uses. The fuzz
 * tests compare these sums to see whether an undamaged entry still reads the same.
 */
using System.Numerics;
using Protocol.World;

namespace Protocol.Tests.World;

/// <summary>
/// Valid server batches holding every message a client reads, and a decoder that walks each payload the way a client
/// does (sections for the inner lengths, counts checked against what remains) and sums up what it read.
/// </summary>
internal static class WorldSampleBatches
{
    public static byte[][] Build(int count, int seed)
    {
        // One generator feeds every choice, so a seed gives the same batches again. An added or
        // removed draw shifts all the choices after it.
        var random = new Random(seed);
        var batches = new byte[count][];
        var batch = new WorldBatchWriter(serverForm: true);
        for (var b = 0; b < count; b++)
        {
            batch.Reset();
            var messages = 1 + random.Next(12);
            for (var m = 0; m < messages; m++)
            {
                var kind = Kinds[random.Next(Kinds.Length)];
                // Begin returns the writer for this payload, and End must come before the next
                // Begin. The times rise within a batch: batch 2, message 3 is stamped 100 + 0.2 +
                // 3 = 103.2.
                Write(batch.Begin(kind, 100 + (b * 0.1) + m), kind, random);
                batch.End();
            }

            // Copied out because the next round resets and refills the same batch writer.
            batches[b] = batch.Frame.ToArray();
        }

        return batches;
    }

    public static readonly byte[] Kinds = WorldSampleMessages.Kinds;

    /// <summary>
    /// Must stay above Anywhere, whose initializer reads it: static fields are set in textual
    /// order, so it would still be null there. The two long texts take 130 and 140 bytes in UTF-8,
    /// which needs a two-byte length prefix; the empty one tests a length of 0.
    /// </summary>
    private static readonly string[] Texts = ["", "a", "ض", "سلام دنیا", new string('x', 130), "€😀", new string('ب', 70)];

    /// <summary>The record fuzz aims anywhere: any id, any hash, any arguments.</summary>
    private static readonly WorldSampleAims Anywhere = new()
    {
        ObjectId = r => (uint)r.Next(1, 20),
        PlayerId = r => (uint)r.Next(1, 9),
        LocalPlayerId = r => (uint)r.Next(1, 5),
        TemplateHash = r => r.Next(3),
        ParameterHash = r => r.Next(8),
        Call = r =>
        {
            // Zero to four arguments, as the upper bound of Next is exclusive.
            var arguments = new object?[r.Next(0, 5)];
            for (var i = 0; i < arguments.Length; i++)
            {
                arguments[i] = WorldSampleMessages.Value(r, Texts);
            }

            return (r.Next(), arguments);
        },
        SpawnKey = r => r.Next(2) == 0 ? "status" : "drop",
        Texts = Texts,
    };

    public static void Write(WorldRecordWriter w, byte kind, Random random) => WorldSampleMessages.Write(w, kind, random, Anywhere);

    /// <summary>
    /// Reads one message of <paramref name="kind"/> as a client would and folds everything read into a number.
    /// Throws <see cref="WorldRecordException"/> for a payload that breaks its layout.
    /// </summary>
    public static long Decode(byte kind, WorldRecordReader r, List<WorldValue> scratch)
    {
        // The sum is good only for comparison within one run, because .NET string hash codes
        // differ between processes.
        long sum = kind;
        // A kind without a case reads nothing and gives just its own number.
        switch (kind)
        {
            case ServerMessageKind.ObjectState:
                sum += r.ReadUInt32();
                sum += InSection(r, r.ReadLength(), () => ParamsSum(r));
                break;
            case ServerMessageKind.Spawn:
                sum += SpawnSum(r);
                break;
            case ServerMessageKind.Welcome:
                sum += r.ReadUInt32();
                sum += InSection(r, r.ReadLength(), () =>
                {
                    long s = r.ReadByte();
                    s += (long)r.ReadDouble();
                    s += r.ReadInt32();
                    s += r.ReadShortString().Length;
                    s += r.ReadShortString().Length;
                    // The count is checked against the smallest possible player size before the
                    // loop, so a huge damaged count fails here and not after many reads. The
                    // object count below works the same way.
                    var players = r.ReadCount32(StateRecordLayout.MinSnapshotPlayerSize);
                    for (var i = 0; i < players; i++)
                    {
                        s += r.ReadUInt32() + r.ReadShortString().Length + (long)r.ReadDouble();
                    }

                    var objects = r.ReadCount32(StateRecordLayout.MinSnapshotObjectSize);
                    for (var i = 0; i < objects; i++)
                    {
                        s += SpawnSum(r);
                    }

                    return s;
                });
                break;
            case ServerMessageKind.PlayerJoined:
            case ServerMessageKind.PlayerPresent:
                sum += r.ReadUInt32() + r.ReadShortString().GetHashCode(StringComparison.Ordinal) + (long)r.ReadDouble();
                break;
            case ServerMessageKind.PlayerLeft:
            case ServerMessageKind.PlayerUpdated:
            case ServerMessageKind.AckRequest:
            case ServerMessageKind.ClearOwner:
            case ServerMessageKind.Despawn:
            case ServerMessageKind.DespawnWithNotice:
                sum += r.ReadUInt32();
                break;
            case ServerMessageKind.SetOwner:
            case ServerMessageKind.DespawnBy:
                // The factor keeps the two ids apart when they are swapped: 2 and 3 give 65, 3 and
                // 2 give 95.
                sum += r.ReadUInt32() * 31L + r.ReadUInt32();
                break;
            case ServerMessageKind.RemoteCall:
                sum += r.ReadUInt32();
                sum += InSection(r, r.ReadLength(), () =>
                {
                    long s = r.ReadUInt32() + r.ReadInt32() + r.ReadByte();
                    r.ReadArguments(scratch);
                    foreach (var v in scratch)
                    {
                        s = (s * 31) + v.GetHashCode();
                    }

                    return s;
                });
                break;
            case ServerMessageKind.Pong:
            case ServerMessageKind.Probe:
                // The raw bits are added, not a cast to long, so a change in the fraction or a NaN
                // still shows in the sum.
                sum += BitConverter.SingleToInt32Bits(r.ReadSingle());
                break;
            case ServerMessageKind.ServerTime:
                sum += BitConverter.DoubleToInt64Bits(r.ReadDouble());
                break;
            case ServerMessageKind.Reply:
                sum += r.ReadShortString().GetHashCode(StringComparison.Ordinal);
                break;
            case ServerMessageKind.SpawnOrder:
                var sub = r.ReadByte();
                if (!SpawnOrderKind.IsKnown(sub))
                {
                    // The layout after an unknown sub-kind cannot be known, so the rest stays
                    // unread. The result is the negated sub-kind, such as -4 for 4.
                    return -sub;
                }

                sum += r.ReadUInt32() + r.ReadShortString().Length + r.ReadShortString().Length;
                if (sub == SpawnOrderKind.AtPose)
                {
                    sum += (long)r.ReadVector3().X + (long)r.ReadSingle();
                }

                sum += r.ReadValueString().Length;
                break;
        }

        return sum;
    }

    private static long SpawnSum(WorldRecordReader r)
    {
        var record = SpawnRecord.Read(r);
        // The parameter section may have length 0 and then lacks even its count, so reading the
        // count without this check would throw.
        return record.GetHashCode() + InSection(r, r.ReadLength(), () => r.Remaining > 0 ? ParamsSum(r) : 0);
    }

    /// <summary>
    /// Odd and even parameters take different read paths over the same layout, so both the
    /// field-by-field reads and ReadParameterHead are exercised.
    /// </summary>
    private static long ParamsSum(WorldRecordReader r)
    {
        long s = 0;
        var count = r.ReadCount16(StateRecordLayout.MinParameterSize);
        for (var i = 0; i < count; i++)
        {
            if (i % 2 == 0)
            {
                s = (s * 31) + r.ReadInt32() + (long)r.ReadDouble() + r.ReadValue().GetHashCode();
            }
            else
            {
                // The head read at once, then the value from its tag, as a tight loop over a record reads it.
                r.ReadParameterHead(out var hash, out var time);
                // ReadParameterHead has already consumed the tag, but ReadValue expects to read
                // it. One step back leaves the reader 12 bytes into the parameter, on the tag.
                r.AbsolutePosition--;
                s = (s * 31) + hash + (long)time + r.ReadValue().GetHashCode();
            }
        }

        return s;
    }

    /// <summary>
    /// Runs the body with the reader held to the given length, then moves to the section's end
    /// whatever the body left unread. If the body throws, the section is not ended, so the reader
    /// needs a Reset before the next message, as the fuzz loop does.
    /// </summary>
    private static long InSection(WorldRecordReader r, int length, Func<long> body)
    {
        var outer = r.BeginSection(length);
        var s = body();
        r.EndSection(outer);
        return s;
    }
}
