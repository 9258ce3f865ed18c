using System.Diagnostics;

namespace Protocol.Bench;

/// <summary>
/// The decode rows of <see cref="WorldRecordBenchmarks"/> timed in turns within one process (A B C D, A B C D, …), so
/// that a change in the machine's load falls on every reader alike: each round times one batch of each reader, and
/// the ratios are taken round by round before their median is reported. BenchmarkDotNet runs its rows one after the
/// other, minutes apart, which on a shared machine can move a ratio by more than the gap being measured.
/// </summary>
public static class InterleavedDecode
{
    public static void Run(int rounds)
    {
        var b = new WorldRecordBenchmarks();
        b.Setup();
        (string Name, Func<long> Run)[] rows =
        [
            ("head reader", b.DecodeOursHead),
            ("every value read", b.DecodeOurs),
            ("NetDataReader", b.DecodeLite),
            ("BinaryPrimitives", b.DecodeHand),
        ];
        const int batch = 200;
        var times = new double[rows.Length][];
        for (var i = 0; i < rows.Length; i++)
        {
            times[i] = new double[rounds];
        }

        long sink = 0;
        for (var warm = 0; warm < 20_000; warm++)
        {
            foreach (var row in rows)
            {
                sink += row.Run();
            }
        }

        for (var round = 0; round < rounds; round++)
        {
            for (var i = 0; i < rows.Length; i++)
            {
                var f = rows[(i + round) % rows.Length].Run;
                var start = Stopwatch.GetTimestamp();
                for (var k = 0; k < batch; k++)
                {
                    sink += f();
                }

                times[(i + round) % rows.Length][round] = Stopwatch.GetElapsedTime(start).TotalMicroseconds / batch;
            }
        }

        Console.WriteLine($"{rounds} rounds of {batch} decodes each, readers in turns; load {File.ReadAllText("/proc/loadavg").Trim()} (sink {sink & 1})");
        Console.WriteLine("| reader | median µs | min µs | median ratio to NetDataReader | median ratio to BinaryPrimitives |");
        Console.WriteLine("|---|---|---|---|---|");
        for (var i = 0; i < rows.Length; i++)
        {
            var toLite = Median(Enumerable.Range(0, rounds).Select(r => times[i][r] / times[2][r]));
            var toHand = Median(Enumerable.Range(0, rounds).Select(r => times[i][r] / times[3][r]));
            Console.WriteLine($"| {rows[i].Name} | {Median(times[i]):0.000} | {times[i].Min():0.000} | {toLite:0.000} | {toHand:0.000} |");
        }
    }

    private static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
