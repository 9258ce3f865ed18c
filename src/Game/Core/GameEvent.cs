namespace Game.Core;

/// <summary>One raised event as the bus hands it to listeners: the name as raised and up to three payloads.</summary>
public sealed class GameEvent
{
    public GameEvent(string name, object? payload1 = null, object? payload2 = null, object? payload3 = null)
    {
        Name = name;
        Payload1 = payload1;
        Payload2 = payload2;
        Payload3 = payload3;
    }

    public string Name { get; }

    public object? Payload1 { get; }

    public object? Payload2 { get; }

    public object? Payload3 { get; }

    public override string ToString() => Name;
}
