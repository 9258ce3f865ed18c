/*
 * Plain data for NodeData.FromAsset, which drops a transition unless both ends are set.
 */
namespace Morik.StateMachine.Core.Data;

/// <summary>One authored transition between two nodes.</summary>
public sealed class StateMachineTransition
{
    public string? name;
    public int id;
    public StateMachineNode? from;
    public StateMachineNode? to;
    public bool mute;
    public List<ConditionData?> conditions = new();
}
