using BenchmarkDotNet.Attributes;
using Game.Core;
using Game.Core.Localization;

namespace Game.Bench;

/// <summary>A localized text with two arguments, as a price or level line is made each time it changes. Goal: no bytes beyond the result.</summary>
[MemoryDiagnoser]
public class TranslateBench
{
    private readonly string?[] arguments = ["12", "450"];
    private LocalizationDataSet set = null!;

    [GlobalSetup]
    public void Setup()
    {
        set = LocalizationDataSet.FromTables(
        [
            ("fa", """{"level_and_xp":"سطح {{0}} — {{1}} امتیاز تجربه","ok":"باشه"}"""),
            ("en", """{"level_and_xp":"Level {{0}} — {{1}} XP","ok":"OK"}"""),
        ]);
        _ = set.FindRecord("ok");
    }

    [Benchmark(Baseline = true)]
    public string? TwoArguments() => set.Translate("level_and_xp", "fa", arguments);

    [Benchmark]
    public string? NoArguments() => set.Translate("ok", "fa");
}
