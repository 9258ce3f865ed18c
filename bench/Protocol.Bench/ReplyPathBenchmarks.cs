using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Protocol.Account;

namespace Protocol.Bench;

/// <summary>
/// The reply path (read the envelope, read "respond" in place, find the pending request by its UTF-8 id, convert the
/// result) against a plain System.Text.Json parse of the same message. Goal: at most 1.3 times the plain parse.
/// </summary>
[MemoryDiagnoser]
public class ReplyPathBenchmarks
{
    private const string Id = "3f2a9c01bd";
    private readonly RequestIdTable<object> table = new();
    private readonly object pending = new();
    private byte[] message = [];

    [Params("int", "record")]
    public string Result { get; set; } = "int";

    public sealed class Envelope<T>
    {
        [System.Text.Json.Serialization.JsonPropertyName("type")]
        public string? Type { get; set; }

        [System.Text.Json.Serialization.JsonPropertyName("data")]
        public Reply<T>? Data { get; set; }
    }

    public sealed class Reply<T>
    {
        [System.Text.Json.Serialization.JsonPropertyName("id")]
        public string? Id { get; set; }

        [System.Text.Json.Serialization.JsonPropertyName("hasError")]
        public bool HasError { get; set; }

        [System.Text.Json.Serialization.JsonPropertyName("ms")]
        public int Ms { get; set; }

        [System.Text.Json.Serialization.JsonPropertyName("result")]
        public T? Result { get; set; }
    }

    [GlobalSetup]
    public void Setup()
    {
        var result = Result == "int"
            ? "3"
            : "{\"id\":\"north-1\",\"title\":\"North city\",\"chatRoomId\":\"room-7\",\"online\":42,\"cap\":100,\"requiredLevel\":3,\"requiredRoyalPass\":false}";
        message = Encoding.UTF8.GetBytes($"{{\"type\":\"respond\",\"data\":{{\"id\":\"{Id}\",\"hasError\":false,\"ms\":4,\"result\":{result}}}}}");
        table.TryAdd(Id, pending);
    }

    /// <summary>The same message deserialised in one go into typed records, as a client without the reply path would.</summary>
    [Benchmark(Baseline = true)]
    public int PlainParse()
    {
        if (Result == "int")
        {
            var reply = JsonSerializer.Deserialize<Envelope<int>>(message, ProtocolJson.Options);
            return reply!.Data!.Id == Id ? reply.Data.Result : -1;
        }

        var record = JsonSerializer.Deserialize<Envelope<ServerInfo>>(message, ProtocolJson.Options);
        return record!.Data!.Id == Id ? record.Data.Result!.Online : -1;
    }

    /// <summary>A parse into a document, which converts nothing.</summary>
    [Benchmark]
    public int DocumentParse()
    {
        using var document = JsonDocument.Parse(message);
        return document.RootElement.GetProperty("data").GetProperty("ms").GetInt32();
    }

    [Benchmark]
    public int ReplyPath()
    {
        if (!AccountEnvelope.TryRead(message, out var envelope) || envelope.Kind != AccountMessageKind.Respond
            || !RequestReply.TryRead(envelope.Data(message), out var view)
            || !table.TryRemove(view.Id, out var request))
        {
            return -1;
        }

        table.TryAdd(Id, request);
        if (Result == "int")
        {
            return ReplyConverter.TryConvert<int>(view.Result, out var number, out _) ? number : -1;
        }

        return ReplyConverter.TryConvert<ServerInfo>(view.Result, out var info, out _) ? info!.Online : -1;
    }
}
