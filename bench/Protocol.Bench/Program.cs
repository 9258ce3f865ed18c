using BenchmarkDotNet.Running;

namespace Protocol.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        // "interleaved [rounds]": the decode rows in turns in one process (see InterleavedDecode).
        if (args.Length > 0 && args[0] == "interleaved")
        {
            InterleavedDecode.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 400);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
