using System.Globalization;
using Morik.StateMachine.Core.Data;

namespace Morik.StateMachine.Core.Runtime;

/// <summary>
/// One live node: its place in the tree, its state code, the transitions that leave it and whether it is active.
/// Main thread.
/// </summary>
public sealed class NodeRuntime
{
    /// <summary>Numbers in clip text are read in this form on every device.</summary>
    public static readonly CultureInfo formatCultureInfo = ClipJson.FormatCulture;

    public int Id;
    public string? Name;
    public NodeType NodeType;

    /// <summary>The clip's tag text split at every comma, untrimmed; absent when there is none.</summary>
    public string[]? tags;

    /// <summary>Seconds since the node was last entered.</summary>
    public float timeInState;
    public NodeRuntime? parent;
    public List<NodeRuntime> children = new();
    public StateMachineRuntime nodeSystemRuntime;
    public NodeState? nodeStateCode;

    /// <summary>Transitions stored on this node, then the any-state transitions of its child states.</summary>
    public List<TransitionRuntime> transitions = new();

    /// <summary>Transitions leaving this node, in priority order.</summary>
    public List<TransitionRuntime> nextTransitions = new();
    public bool IsInUpdateList;
    public bool PendingAdd;
    public bool PendingRemove;

    /// <summary>Entered and not left since; a node left during a tick runs out that tick but fires nothing more.</summary>
    public bool IsActive;

    /// <summary>The child entered last and not yet left.</summary>
    public NodeRuntime? activeChild;
    public Transition? startTransition;

    /// <summary>The clip node, kept only while the runtime links its transitions.</summary>
    public NodeData? source;

    public NodeRuntime(StateMachineRuntime runtime, NodeData data, NodeRuntime? parent)
    {
        nodeSystemRuntime = runtime;
        source = data;
        Id = data.id;
        Name = data.name;
        NodeType = data.type;
        this.parent = parent;
        tags = string.IsNullOrEmpty(data.tags) ? null : data.tags.Split(',');
    }

    /// <summary>The first parameter of exactly that name, or none.</summary>
    public static GlobalParam? FindPublicParam(List<GlobalParam> list, string? name)
    {
        foreach (var param in list)
        {
            if (param.name == name)
            {
                return param;
            }
        }
        return null;
    }

    /// <summary>Enters this node; a group entered with <paramref name="enterStart"/> enters its start node first.</summary>
    public void OnEnter(Transition? transition, bool enterStart)
    {
        timeInState = 0f;
        IsActive = true;
        if (parent is not null)
        {
            parent.activeChild = this;
        }
        if (NodeType == NodeType.End && parent?.nodeStateCode is GroupNode endedGroup)
        {
            endedGroup.ended = true;
        }
        else if (NodeType == NodeType.Group)
        {
            if (nodeStateCode is GroupNode group)
            {
                group.ended = false;
            }
            if (enterStart && FirstStart() is { } start)
            {
                startTransition ??= new Transition { Name = Transition.SystemName, To = start.nodeStateCode };
                start.OnEnter(startTransition, true);
            }
        }
        nodeSystemRuntime.EnqueueAdd(this);
        if (nodeStateCode is not null)
        {
            nodeStateCode.transiation = transition;
            nodeStateCode.OnEnter();
        }
        if (parent is not null && NodeType is NodeType.State or NodeType.Group)
        {
            nodeSystemRuntime.director?.StateEntered(this);
        }
    }

    /// <summary>Leaves this node, its active child first (innermost first).</summary>
    public void OnExit(Transition? transition)
    {
        if (activeChild is { } child)
        {
            activeChild = null;
            child.OnExit(transition);
        }
        if (parent?.activeChild == this)
        {
            parent.activeChild = null;
        }
        IsActive = false;
        nodeSystemRuntime.EnqueueRemove(this);
        if (nodeStateCode is not null)
        {
            nodeStateCode.transiation = transition;
            nodeStateCode.OnExit();
        }
        if (parent is not null && NodeType is NodeType.State or NodeType.Group)
        {
            nodeSystemRuntime.director?.StateExited(this);
        }
    }

    private NodeRuntime? FirstStart()
    {
        foreach (var child in children)
        {
            if (child.NodeType == NodeType.Start)
            {
                return child;
            }
        }
        return null;
    }

    /// <summary>One tick of an active node: its time, its code, then its transitions until one fires.</summary>
    public void UpdateSimulate(float dt)
    {
        timeInState += dt;
        nodeStateCode?.OnUpdate();
        var count = nextTransitions.Count;
        for (var i = 0; i < count && IsActive; i++)
        {
            if (nextTransitions[i].Simulate())
            {
                return;
            }
        }
    }

    public void Awake() => nodeStateCode?.Awake();

    public void LateUpdateSimulate() => nodeStateCode?.OnLateUpdate();

    public void FixedUpdateSimulate() => nodeStateCode?.OnFixedUpdate();
}
