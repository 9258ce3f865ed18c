/*
 * Measures CatalogParser on JSON text held in memory, so reading the resource and enlarging it
 * stay outside the timing. Setup loads the embedded catalog, makes the larger text with Grow and
 * compares resource counts to prove the growth took effect. Both benchmarks go through Parse,
 * which turns a parser warning into an exception.
 */
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using Game.Data;
using Game.Data.Catalog;

namespace Game.Bench;

/// <summary>
/// Reading the server catalog as the client does after sign-in (on a worker thread): the default catalog, and one
/// twenty times its size, every list repeated with new names. Goals: under 5 ms and under 50 ms.
/// </summary>
[MemoryDiagnoser]
public class CatalogParseBench
{
    private string defaultCatalog = null!;
    private string twentyTimes = null!;

    [GlobalSetup]
    public void Setup()
    {
        using var stream = typeof(CatalogParseBench).Assembly.GetManifestResourceStream("Game.Bench.DefaultCatalog.json")!;
        using var reader = new StreamReader(stream);
        defaultCatalog = reader.ReadToEnd();
        twentyTimes = Grow(defaultCatalog, 20);
        if (Parse(twentyTimes).resource!.resources!.Count != 20 * Parse(defaultCatalog).resource!.resources!.Count)
        {
            throw new InvalidOperationException("the large catalog did not grow");
        }
    }

    [Benchmark(Baseline = true)]
    public ServerCatalog DefaultCatalog() => Parse(defaultCatalog);

    [Benchmark]
    public ServerCatalog TwentyTimesTheDefault() => Parse(twentyTimes);

    private static ServerCatalog Parse(string json)
    {
        var warnings = new List<string>();
        var catalog = CatalogParser.Parse(json, warnings);
        // A catalog that parses with warnings stops the run with the first one, so a timing never
        // comes from input the parser complained about.
        return warnings.Count == 0 ? catalog : throw new InvalidOperationException(warnings[0]);
    }

    private static string Grow(string json, int times)
    {
        var root = JsonNode.Parse(json)!.AsObject();
        foreach (var (_, node) in root)
        {
            if (node is not JsonObject area)
            {
                continue;
            }
            // Iterates over a snapshot because the loop assigns to the same object's keys.
            foreach (var (key, value) in area.ToArray())
            {
                // Only lists that start with an object are repeated; empty lists, lists of plain
                // values and single values stay as they were.
                if (value is JsonArray list && list.Count > 0 && list[0] is JsonObject)
                {
                    var grown = new JsonArray();
                    for (var copy = 0; copy < times; copy++)
                    {
                        foreach (var entry in list)
                        {
                            // A JSON node can have only one parent, so an entry must be cloned
                            // before it joins the new array.
                            var clone = entry!.DeepClone().AsObject();
                            foreach (var name in new[] { "name", "card", "interaction", "kind" })
                            {
                                // Copy 0 keeps its names, so the original entries remain; later
                                // copies get a suffix, "a" becoming "a_3" in copy 3. These fields
                                // must hold strings, or GetValue throws.
                                if (clone[name] is JsonValue v && copy > 0)
                                {
                                    clone[name] = v.GetValue<string>() + "_" + copy;
                                }
                            }
                            grown.Add(clone);
                        }
                    }
                    area[key] = grown;
                }
            }
        }
        return root.ToJsonString();
    }
}
