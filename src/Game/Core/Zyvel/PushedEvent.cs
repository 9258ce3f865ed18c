using System.Text.Json.Nodes;

namespace Zyvel.Core;

/// <summary>One named server push, handed to the subscribers of its name.</summary>
public sealed class PushedEvent
{
    public PushedEvent()
    {
    }

    public PushedEvent(string name, JsonNode? data)
    {
        Name = name;
        Data = data;
    }

    public string Name { get; set; } = string.Empty;

    public JsonNode? Data { get; set; }

    public override string ToString() => Name + " " + (Data?.ToJsonString() ?? "null");
}
