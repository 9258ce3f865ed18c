using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Core;
using Game.Core;
using Protocol.Account;
using Zyvel.Core;

namespace Game.Bench;

/// <summary>
/// The client's real reply path: a request waits, the "respond" message comes in through the handler's message
/// callback, and the request hears its converted result. Against a plain System.Text.Json parse of the same message
/// into typed records with the client's own JSON options. Results: a number, one server record, a list of 50 records
/// and a data tree. Goal: at most 1.3 times the plain parse for the records, nothing allocated beyond the result.
/// </summary>
[MemoryDiagnoser]
public class ReplyPathBench
{
    private const string Id = "3f2a9c01bd";

    private EngineHost host = null!;
    private ServerHandler handler = null!;
    private byte[] message = [];
    private Action<RequestResult<int>> onNumber = null!;
    private Action<RequestResult<ServerInfo>> onRecord = null!;
    private Action<RequestResult<ServerList>> onList = null!;
    private Action<RequestResult<DataNode>> onTree = null!;
    private int heard;

    [Params("int", "record", "list50", "tree")]
    public string Result { get; set; } = "record";

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new ManualClock());
        handler = ServerHandler.Instance;
        onNumber = r => heard = r.Value;
        onRecord = r => heard = r.Value!.Online;
        onList = r => heard = r.Value!.ServerInfos.Count;
        onTree = r => heard = r.Value!.ChildCount;
        var result = Result switch
        {
            "int" => "3",
            "record" => Record(1),
            "list50" => "{\"serverInfos\":[" + string.Join(",", Enumerable.Range(1, 50).Select(Record)) + "]}",
            _ => "{\"inventory\":{\"coins\":1200,\"items\":[{\"id\":\"hat\",\"count\":1},{\"id\":\"car\",\"count\":2}]},\"settings\":{\"music\":0.5,\"lang\":\"fa\"},\"level\":7}",
        };
        message = Encoding.UTF8.GetBytes($"{{\"type\":\"respond\",\"data\":{{\"id\":\"{Id}\",\"hasError\":false,\"ms\":4,\"result\":{result}}}}}");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>The same message deserialised in one go into typed records, as a client without the reply path would.</summary>
    [Benchmark(Baseline = true)]
    public int PlainParse()
    {
        switch (Result)
        {
            case "int":
                return JsonSerializer.Deserialize<Envelope<int>>(message, JsonConfig.Shared)!.Data!.Result;
            case "record":
                return JsonSerializer.Deserialize<Envelope<ServerInfo>>(message, JsonConfig.Shared)!.Data!.Result!.Online;
            case "list50":
                return JsonSerializer.Deserialize<Envelope<ServerList>>(message, JsonConfig.Shared)!.Data!.Result!.ServerInfos.Count;
            default:
                return JsonSerializer.Deserialize<Envelope<JsonElement>>(message, JsonConfig.Shared)!.Data!.Result.GetPropertyCount();
        }
    }

    /// <summary>
    /// A request waits and its reply comes through the handler's message callback. The request waits under the same
    /// id every time: making a new id (a GUID) is the request's cost, not the reply's.
    /// </summary>
    [Benchmark]
    public int ClientPath()
    {
        _ = Result switch
        {
            "int" => handler.ExpectReply(Id, "n", onNumber),
            "record" => handler.ExpectReply(Id, "r", onRecord),
            "list50" => handler.ExpectReply(Id, "l", onList),
            _ => handler.ExpectReply(Id, "t", onTree),
        };
        heard = -1;
        handler.HandleServerMessage(message, 0, message.Length, true);
        return heard;
    }

    private static string Record(int i) =>
        $"{{\"id\":\"server-{i}\",\"title\":\"City {i}\",\"chatRoomId\":\"room-{i}\",\"online\":{40 + i},\"cap\":100,\"requiredLevel\":3,\"requiredRoyalPass\":false}}";

    public sealed class Envelope<T>
    {
        [JsonPropertyName("type")]
        public string? Type { get; set; }

        [JsonPropertyName("data")]
        public Reply<T>? Data { get; set; }
    }

    public sealed class Reply<T>
    {
        [JsonPropertyName("id")]
        public string? Id { get; set; }

        [JsonPropertyName("hasError")]
        public bool HasError { get; set; }

        [JsonPropertyName("ms")]
        public int Ms { get; set; }

        [JsonPropertyName("result")]
        public T? Result { get; set; }
    }
}
