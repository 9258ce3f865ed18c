/*
 * Plain data that NodeData.FromAsset converts: null children and incomplete transitions are
 * skipped there, and upPosition counts only while hasUpPosition is set.
 */
using System.Numerics;

namespace Morik.StateMachine.Core.Data;

/// <summary>One authored node; its <see cref="name"/> is the state name.</summary>
public sealed class StateMachineNode
{
    public string? name;
    public int id;
    public NodeType type;
    public Vector2 position;
    public NodeState? state;
    public string? tags;
    public List<int> except = new();
    public List<StateMachineNode?> children = new();
    public List<StateMachineTransition?> transitions = new();
    public bool hasUpPosition;
    public Vector2 upPosition;
}
