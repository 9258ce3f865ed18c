using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Protocol.Account;

namespace Protocol.Tests.Account;

public sealed class AccountMessageTests
{
    private enum Mode
    {
        Connect,
        Recover,
    }

    [Fact]
    public void ARequestRoundTripsThroughTheEnvelopeReader()
    {
        var writer = new AccountMessageWriter();
        var script = new ScriptCall { Path = ScriptPaths.WithExtension(ScriptPaths.ReportManager), Method = ScriptMethods.Submit, Args = ["a", "b", "c", "d"] };

        var bytes = writer.Request("0123456789", RequestNames.LiveScriptRpc, [script]).ToArray();

        Assert.Equal(
            "{\"type\":\"request\",\"data\":{\"id\":\"0123456789\",\"name\":\"account.liveScriptRpc\",\"args\":[{\"path\":\"main/ReportManager.script\",\"method\":\"Submit\",\"args\":[\"a\",\"b\",\"c\",\"d\"]}]}}",
            Encoding.UTF8.GetString(bytes));
        Assert.True(AccountEnvelope.TryRead(bytes, out var envelope));
        Assert.Equal(AccountMessageKind.Request, envelope.Kind);
        using var data = JsonDocument.Parse(envelope.Data(bytes).ToArray());
        Assert.Equal("0123456789", data.RootElement.GetProperty("id").GetString());
    }

    [Fact]
    public void AScriptCallWithoutArgumentsSendsAnEmptyArray()
    {
        var json = JsonSerializer.Serialize(new ScriptCall { Path = "main/ServerSwitcherManager.script", Method = "AutoConnect" }, ProtocolJson.Options);

        Assert.Equal("{\"path\":\"main/ServerSwitcherManager.script\",\"method\":\"AutoConnect\",\"args\":[]}", json);
    }

    [Fact]
    public void TheConnectBodyKeepsItsKeyOrderAndSendsNullAuth()
    {
        var writer = new AccountMessageWriter();
        var bytes = writer.Connect(new ConnectBody { ApiKey = "k", Version = "1", BuildName = "b", DeviceInfo = new DeviceInfo(), RegisterId = new string('a', 32) });
        using var doc = JsonDocument.Parse(bytes);
        var data = doc.RootElement.GetProperty("data");

        Assert.Equal(
            ["auth", "apiKey", "version", "buildName", "rrfx", "deviceInfo", "deviceId", "deviceId2", "registerId"],
            data.EnumerateObject().Select(p => p.Name));
        Assert.Equal(JsonValueKind.Null, data.GetProperty("auth").ValueKind);
        Assert.Equal(18, data.GetProperty("deviceInfo").EnumerateObject().Count());
    }

    [Theory]
    [InlineData("{\"type\":\"respond\",\"data\":{}}", AccountMessageKind.Respond)]
    [InlineData("{\"data\":{\"type\":\"set-online\"},\"type\":\"main\"}", AccountMessageKind.Main)]
    [InlineData("{\"type\":\"join-to-session\"}", AccountMessageKind.JoinToSession)]
    [InlineData("{\"type\":\"server-exception\"}", AccountMessageKind.ServerException)]
    [InlineData("{\"type\":\"live-object.data\",\"id\":1}", AccountMessageKind.LiveObjectData)]
    [InlineData("{\"type\":\"chat-session\"}", AccountMessageKind.ChatSession)]
    [InlineData("{\"type\":\"account\"}", AccountMessageKind.Account)]
    [InlineData("{\"type\":\"Respond\"}", AccountMessageKind.Other)]
    [InlineData("{\"type\":7}", AccountMessageKind.Other)]
    [InlineData("{}", AccountMessageKind.Other)]
    public void TheTypeIsMatchedExactly(string message, AccountMessageKind expected)
    {
        Assert.True(AccountEnvelope.TryRead(Encoding.UTF8.GetBytes(message), out var envelope));
        Assert.Equal(expected, envelope.Kind);
    }

    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"type\":\"respond\"")]
    [InlineData("{\"type\":\"respond\"} {}")]
    [InlineData("nonsense")]
    [InlineData("{\"type\":\"\\ud800\",\"data\":{}}")] // a lone surrogate escape cannot be decoded
    public void BrokenMessagesAreRefusedWithoutThrowing(string message) =>
        Assert.False(AccountEnvelope.TryRead(Encoding.UTF8.GetBytes(message), out _));

    [Theory]
    [InlineData("{\"id\":\"\\ud800\",\"hasError\":false,\"result\":1}")]
    [InlineData("{\"id\":")]
    public void BrokenRepliesAreRefusedWithoutThrowing(string data) =>
        Assert.False(RequestReply.TryRead(Encoding.UTF8.GetBytes(data), out _));

    [Fact]
    public void ARespondIsReadInPlace()
    {
        var writer = new AccountMessageWriter();
        var bytes = writer.Respond("abcdef0123", true, 12, JsonNode.Parse("{\"x\":[1,2]}")).ToArray();
        Assert.True(AccountEnvelope.TryRead(bytes, out var envelope));

        Assert.True(RequestReply.TryRead(envelope.Data(bytes), out var view));

        Assert.Equal("abcdef0123", Encoding.UTF8.GetString(view.Id));
        Assert.True(view.HasError);
        Assert.Equal(12, view.Ms);
        Assert.Equal("{\"x\":[1,2]}", Encoding.UTF8.GetString(view.Result));
    }

    [Fact]
    public void ARespondWithoutResultHasAnEmptyResultAndAnEscapedIdStillMatches()
    {
        var data = Encoding.UTF8.GetBytes("{\"id\":\"ab\\u0063\",\"hasError\":false}");

        Assert.True(RequestReply.TryRead(data, out var view));

        Assert.Equal("abc", Encoding.UTF8.GetString(view.Id));
        Assert.True(view.Result.IsEmpty);
    }

    [Fact]
    public void IdsAreTenHexDigitsAndRepliesFindOnlyTheirOwn()
    {
        var table = new RequestIdTable<string>();
        var first = table.Add("first");
        var second = table.Add("second");

        Assert.Matches("^[0-9a-f]{10}$", first);
        Assert.NotEqual(first, second);
        Assert.False(table.TryRemove("zzzzzzzzzz"u8, out _));
        Assert.True(table.TryRemove(Encoding.UTF8.GetBytes(second), out var value));
        Assert.Equal("second", value);
        Assert.False(table.TryRemove(Encoding.UTF8.GetBytes(second), out _));
        Assert.Equal(["first"], table.TakeAll());
        Assert.Equal(0, table.Count);
    }

    [Fact]
    public void PlainValuesConvertWithTheInvariantCulture()
    {
        Assert.Equal(3, Convert<int>("3"));
        Assert.True(Convert<bool>("3"));
        Assert.Equal(3, Convert<int>("\"3\""));
        Assert.Equal(2.5, Convert<double>("\"2.5\""));
        Assert.Equal(2.5, Convert<double>("2.5"));
        Assert.Equal(4, Convert<int>("3.7"));
        Assert.Equal(1, Convert<int>("true"));
        Assert.Equal("12", Convert<string>("12"));
        Assert.Equal("pong", Convert<string>("\"pong\""));
        Assert.Equal(Mode.Recover, Convert<Mode>("\"Recover\""));
        Assert.Equal(Mode.Recover, Convert<Mode>("1"));
        Assert.Equal(new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc), Convert<DateTime>("\"2024-05-01T12:00:00Z\""));
        Assert.Equal(7L, Convert<object>("7"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    public void MissingOrNullGivesTheDefault(string json)
    {
        Assert.Equal(0, Convert<int>(json));
        Assert.False(Convert<bool>(json));
        Assert.Null(Convert<string>(json));
        Assert.Null(Convert<ServerInfo>(json));
    }

    [Fact]
    public void ObjectsAndArraysDeserialiseIntoRecords()
    {
        var info = Convert<ServerInfo>("{\"id\":\"s1\",\"title\":\"City\",\"chatRoomId\":\"r\",\"online\":3,\"cap\":50,\"requiredLevel\":1,\"requiredRoyalPass\":true}");
        var list = Convert<List<int>>("[1,2,3]");

        Assert.Equal(("s1", "City", 3, 50, true), (info!.Id, info.Title, info.Online, info.Cap, info.RequiredRoyalPass));
        Assert.Equal([1, 2, 3], list);
    }

    [Theory]
    [InlineData("\"abc\"")]
    [InlineData("{\"a\":1}")]
    [InlineData("\"99999999999\"")]
    public void UnconvertibleValuesFailWithAMessage(string json)
    {
        Assert.False(ReplyConverter.TryConvert<int>(Encoding.UTF8.GetBytes(json), out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void ABadEnumerationNameFails()
    {
        Assert.False(ReplyConverter.TryConvert<Mode>("\"Sideways\""u8, out _, out var error));
        Assert.Contains("Sideways", error);
    }

    [Theory]
    [InlineData("2024-05-01T12:00:00Z")]
    [InlineData("2024-05-01T12:00:00")]
    [InlineData("2024-05-01T15:30:00+03:30")]
    public void DateTimesAreReadAsUtc(string text)
    {
        Assert.True(UtcDateTimeConverter.TryParse(text, out var value));
        Assert.Equal(DateTimeKind.Utc, value.Kind);
        Assert.Equal(new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc), value);
        Assert.Equal("2024-05-01T12:00:00.0000000Z", UtcDateTimeConverter.Format(value));
    }

    [Theory]
    [InlineData("main/ReportManager", "main/ReportManager.script", "ReportManager")]
    [InlineData("main/ReportManager.script", "main/ReportManager.script", "ReportManager")]
    [InlineData("Solo", "Solo.script", "Solo")]
    public void ScriptPathsCarryTheExtensionOnce(string path, string sent, string name)
    {
        Assert.Equal(sent, ScriptPaths.WithExtension(path));
        Assert.Equal(name, ScriptPaths.NameOf(path));
    }

    private static T? Convert<T>(string json)
    {
        Assert.True(ReplyConverter.TryConvert<T>(Encoding.UTF8.GetBytes(json), out var value, out var error), error);
        return value;
    }
}
