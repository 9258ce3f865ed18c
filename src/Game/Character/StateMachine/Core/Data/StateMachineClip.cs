using Engine;
using Engine.Core;

namespace Morik.StateMachine.Core.Data;

/// <summary>
/// An authored clip: either a tree of node objects (<see cref="layers"/>, element 0 the root layer) or, when that is
/// empty, the JSON text in <see cref="data"/>. Main thread.
/// </summary>
public sealed class StateMachineClip
{
    /// <summary>What log lines about the clip call it.</summary>
    public string name = "clip";
    public List<StateMachineNode> layers = new();
    public List<PublicParamData> parameters = new();

    /// <summary>The JSON form, used when <see cref="layers"/> is empty.</summary>
    public string? data;

    /// <summary>Carried only.</summary>
    public int customInt;

    /// <summary>Scene or content objects that state JSON refers to by index.</summary>
    public List<EngineObject?> linkObjects = new();
}
