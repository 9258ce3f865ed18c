namespace Morik.StateMachine.Core.Data;

/// <summary>The initial value, as text, of one public field of a node's state code.</summary>
public sealed class NodeParamData
{
    public string? name;
    public string? value;
}
