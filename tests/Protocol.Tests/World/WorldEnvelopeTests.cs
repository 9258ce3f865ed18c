/*
 * Pins the JSON text form of world envelopes and of the request and reply bodies. The first test
 * compares the writers' output with exact strings, so member order and escaping count. Later tests
 * feed written or hand-made text to TryParse and check the members it fills in. The refusal tests
 * expect a false result with an error, not an exception. No state is shared between tests.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Protocol.World;

namespace Protocol.Tests.World;

public sealed class WorldEnvelopeTests
{
    [Fact]
    public void EnvelopesAreWrittenCompactWithTheirMembersInOrder()
    {
        Assert.Equal("{\"type\":\"enter\",\"ticket\":\"t-1\"}", WorldEnvelope.Enter("t-1"));
        Assert.Equal(
            "{\"type\":\"request\",\"id\":\"r\",\"name\":\"world.echo\",\"input\":{\"a\":[1,2]}}",
            WorldEnvelope.Request("r", "world.echo", new JsonObject { ["a"] = new JsonArray(1, 2) }));
        // A null input is written as an empty object, while a null output in the next check is
        // written as JSON null.
        Assert.Equal("{\"type\":\"request\",\"id\":\"r\",\"name\":\"n\",\"input\":{}}", WorldEnvelope.Request("r", "n", null));
        Assert.Equal("{\"type\":\"response\",\"id\":\"r\",\"output\":null}", WorldEnvelope.Response("r", null));
        Assert.Equal("{\"type\":\"response\",\"id\":\"r\",\"output\":\"\\u0633\"}", WorldEnvelope.Response("r", JsonValue.Create("س")));
    }

    [Fact]
    public void AResponseReadsBackWithItsIdAndOutput()
    {
        Assert.True(WorldEnvelope.TryParse(WorldEnvelope.Response("abc", new JsonObject { ["x"] = 1 }), out var e, out var error));
        Assert.Null(error);
        Assert.Equal(WorldEnvelope.ResponseType, e!.Type);
        Assert.Equal("abc", e.Id);
        Assert.Equal(1, e.Output!["x"]!.GetValue<int>());

        // A response may lack its output altogether. It still parses, and Output is null just as
        // for a written null.
        Assert.True(WorldEnvelope.TryParse("{\"type\":\"response\",\"id\":\"abc\"}", out var bare, out _));
        Assert.Null(bare!.Output);

        Assert.True(WorldEnvelope.TryParse(WorldEnvelope.Enter("t"), out var enter, out _));
        Assert.Equal("t", enter!.Ticket);

        Assert.True(WorldEnvelope.TryParse(WorldEnvelope.Request("i", "n", new JsonObject { ["k"] = "v" }), out var request, out _));
        Assert.Equal(("i", "n", "v"), (request!.Id, request.Name, request.Input!["k"]!.GetValue<string>()));
    }

    [Fact]
    public void AnIdThatIsNotAStringReadsAsNone()
    {
        // A numeric id does not fail the parse; it only leaves Id null. The type is stricter, as
        // the refusal cases show for a type of 5.
        Assert.True(WorldEnvelope.TryParse("{\"type\":\"response\",\"id\":5,\"output\":1}", out var e, out _));
        Assert.Null(e!.Id);
    }

    /// <summary>
    /// Covers missing text, broken JSON, roots that are not objects, and a type that is absent or
    /// not a string. A repeated member is refused too, even when both values are equal.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("\"response\"")]
    [InlineData("{}")]
    [InlineData("{\"type\":5}")]
    [InlineData("{\"type\":null}")]
    [InlineData("{\"type\":\"response\",\"id\":\"a\"")]
    [InlineData("{\"type\":\"response\",\"type\":\"response\"}")]
    [InlineData("{\"type\":\"response\",\"id\":\"a\",\"id\":\"b\"}")]
    public void TextThatIsNotAnEnvelopeIsRefusedWithoutThrowing(string? text)
    {
        Assert.False(WorldEnvelope.TryParse(text, out var e, out var error));
        Assert.Null(e);
        Assert.NotNull(error);
    }

    [Fact]
    public void DeepNestingIsRefusedWithoutThrowing()
    {
        // The brackets balance, so depth is the only reason to refuse: 100 arrays inside one
        // object make 101 levels, and System.Text.Json stops at 64 by default.
        var deep = "{\"type\":\"response\",\"id\":\"a\",\"output\":" + new string('[', 100) + new string(']', 100) + "}";
        Assert.False(WorldEnvelope.TryParse(deep, out _, out var error));
        Assert.NotNull(error);
    }

    [Fact]
    public void RequestAndReplyBodiesKeepTheirMemberNames()
    {
        var request = new WorldRequestMessage { Id = 1, Name = WorldRequestNames.Echo, Args = [1, "a"] };
        Assert.Equal("{\"id\":1,\"name\":\"world.echo\",\"args\":[1,\"a\"]}", JsonSerializer.Serialize(request));
        // With no error set, the error member is left out instead of being written as null.
        Assert.Equal("{\"id\":2,\"value\":true}", JsonSerializer.Serialize(new WorldReplyMessage { Id = 2, Value = true }));
        var reply = JsonSerializer.Deserialize<WorldReplyMessage>("{\"id\":3,\"value\":null,\"error\":\"no\"}")!;
        Assert.Equal((3, "no"), (reply.Id, reply.Error));
    }
}
