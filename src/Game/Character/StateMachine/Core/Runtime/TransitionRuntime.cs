using Morik.StateMachine.Core.Data;

namespace Morik.StateMachine.Core.Runtime;

/// <summary>
/// One live transition: its conditions, and the route it takes when its ends lie in different groups (the node to
/// leave and the groups to pass on the way in), fixed once when the runtime is built. Main thread.
/// </summary>
public sealed class TransitionRuntime
{
    public StateMachineDirector? director;
    public StateMachineRuntime nodeSystemRuntime;
    public int id;
    public string? name;
    public bool isMute;
    public List<Condition> conditions;

    /// <summary>What state code is handed on entry and exit.</summary>
    public Transition transition;
    public NodeRuntime from;

    /// <summary>Absent when the target id named no node.</summary>
    public NodeRuntime? to;

    /// <summary>The node to leave instead of <see cref="from"/>; absent when both ends are siblings.</summary>
    public NodeRuntime? leave;

    /// <summary>Groups entered on the way to <see cref="to"/>, outermost first; absent when none.</summary>
    public NodeRuntime[]? enterThrough;

    /// <summary>The index range of the condition group that made the last evaluation true.</summary>
    public int heldFrom;
    public int heldTo;

    public TransitionRuntime(TransitionData record, StateMachineRuntime runtime, NodeRuntime source, NodeRuntime? target)
    {
        director = runtime.director;
        nodeSystemRuntime = runtime;
        id = record.id;
        name = record.name;
        isMute = record.isMute;
        from = source;
        to = target;
        Route();
        conditions = new List<Condition>(record.conditions.Count);
        foreach (var data in record.conditions)
        {
            var condition = new Condition(data, runtime, source, target);
            condition.Bind();
            conditions.Add(condition);
        }
        transition = new Transition { Name = record.name, From = source.nodeStateCode, To = target?.nodeStateCode };
    }

    /// <summary>Finds the node to leave and the groups to enter when the ends sit under different parents.</summary>
    public void Route()
    {
        leave = null;
        enterThrough = null;
        if (to is null || from.parent == to.parent)
        {
            return;
        }
        NodeRuntime? common = null;
        for (var p = to.parent; p is not null && common is null; p = p.parent)
        {
            if (IsAncestorOf(p, from))
            {
                common = p;
            }
        }
        if (common is null)
        {
            return;
        }
        for (var s = from; s is not null; s = s.parent)
        {
            if (s.parent == common)
            {
                leave = s;
                break;
            }
        }
        var groups = new List<NodeRuntime>();
        for (var p = to.parent; p is not null && p != common; p = p.parent)
        {
            groups.Insert(0, p);
        }
        if (to == leave)
        {
            groups.Clear();
        }
        if (groups.Count > 0)
        {
            enterThrough = groups.ToArray();
        }
    }

    private static bool IsAncestorOf(NodeRuntime candidate, NodeRuntime node)
    {
        for (var p = node.parent; p is not null; p = p.parent)
        {
            if (p == candidate)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The OR of the AND groups, left to right; records the winning group's bounds. An empty list is true.</summary>
    public bool ConditionIsTrue()
    {
        var result = true;
        var groupStart = 0;
        var count = conditions.Count;
        for (var i = 0; i < count; i++)
        {
            var condition = conditions[i];
            if (i == 0)
            {
                result = condition.IsTrue();
                continue;
            }
            if (condition.orStart)
            {
                if (result)
                {
                    heldFrom = groupStart;
                    heldTo = i;
                    return true;
                }
                groupStart = i;
                result = condition.IsTrue();
            }
            else if (result)
            {
                result = condition.IsTrue();
            }
        }
        heldFrom = groupStart;
        heldTo = count;
        return result;
    }

    /// <summary>Fires when not muted and its conditions hold: consumes the winning group's triggers, then leaves and enters.</summary>
    public bool Simulate()
    {
        if (isMute || !ConditionIsTrue())
        {
            return false;
        }
        for (var i = heldFrom; i < heldTo; i++)
        {
            if (conditions[i].trigger is { boolValue: true } trigger)
            {
                trigger.boolValue = false;
            }
        }
        (leave ?? from).OnExit(transition);
        if (enterThrough is not null)
        {
            foreach (var group in enterThrough)
            {
                group.OnEnter(transition, false);
            }
        }
        to?.OnEnter(transition, true);
        return true;
    }
}
