using System.Collections;
using Engine;
using Engine.Core;
using Morik.StateMachine.Core.Data;
using Morik.StateMachine.Core.Runtime;

namespace Morik.StateMachine;

/// <summary>
/// Runs a character's behaviour state machine: owns its clip and runtime, drives it from the frame, late and physics
/// calls, and answers the rest of the game: public parameters and triggers by name, which states are active, and
/// enter/exit notifications. Without a clip (or with a clip that was refused) it stays inert. Main thread.
/// </summary>
public sealed class StateMachineDirector : Behaviour
{
    /// <summary>How long a trigger set without its own hold time stays set when it is a plain bool.</summary>
    public const float DefaultHold = 0.2f;

    public StateMachineClip? clip;

    /// <summary>Built when the component starts; absent without a usable clip.</summary>
    public StateMachineRuntime? runtime;

    public readonly List<Action<NodeState>> OnStateEnter = new();
    public readonly List<Action<NodeState>> OnStateExit = new();

    private Dictionary<string, GlobalParam>? _publicParamLookup;
    private readonly Dictionary<string, Coroutine?> holdTimers = new(StringComparer.Ordinal);

    protected override void Start()
    {
        if (clip is not null)
        {
            runtime = StateMachineRuntime.Create(clip, this);
            runtime?.Start();
        }
    }

    protected override void Update() => runtime?.UpdateSimulate(Time.DeltaTime);

    protected override void LateUpdate() => runtime?.LateUpdateSimulate(Time.DeltaTime);

    protected override void FixedUpdate() => runtime?.FixedUpdateSimulate(Time.FixedDeltaTime);

    /// <summary>Called by the runtime when a state or group below a layer root is entered.</summary>
    public void StateEntered(NodeRuntime node) => Notify(OnStateEnter, node);

    /// <summary>Called by the runtime when a state or group below a layer root is left.</summary>
    public void StateExited(NodeRuntime node) => Notify(OnStateExit, node);

    private static void Notify(List<Action<NodeState>> handlers, NodeRuntime node)
    {
        if (handlers.Count == 0 || node.nodeStateCode is not { } code)
        {
            return;
        }
        for (var i = 0; i < handlers.Count; i++)
        {
            handlers[i](code);
        }
    }

    /// <summary>Whether a node on some layer's active path carries exactly this tag.</summary>
    public bool HasTag(string tag)
    {
        if (runtime is null)
        {
            return false;
        }
        foreach (var layer in runtime.layers)
        {
            for (var node = layer.activeChild; node is not null; node = node.activeChild)
            {
                if (node.tags is { } tags && Array.IndexOf(tags, tag) >= 0)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Whether a node of that name is on some layer's active path.</summary>
    public bool IsIn(string name)
    {
        if (runtime is null)
        {
            return false;
        }
        foreach (var layer in runtime.layers)
        {
            for (var node = layer.activeChild; node is not null; node = node.activeChild)
            {
                if (node.Name == name)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>The name of the deepest active state of the first layer; absent while none is active.</summary>
    public string? CurrentState
    {
        get
        {
            string? name = null;
            for (var node = runtime?.root?.activeChild; node is not null; node = node.activeChild)
            {
                if (node.NodeType == NodeType.State)
                {
                    name = node.Name;
                }
            }
            return name;
        }
    }

    /// <summary>The parameter of that name (the first of the clip's order), or none.</summary>
    public GlobalParam? FindPublicParam(string name)
    {
        if (runtime is null)
        {
            return null;
        }
        if (_publicParamLookup is null)
        {
            _publicParamLookup = new Dictionary<string, GlobalParam>(StringComparer.Ordinal);
            foreach (var param in runtime.publicParams)
            {
                if (!string.IsNullOrEmpty(param.name))
                {
                    _publicParamLookup.TryAdd(param.name, param);
                }
            }
        }
        return _publicParamLookup.GetValueOrDefault(name);
    }

    public float GetPublicFloat(string name) => FindPublicParam(name)?.floatValue ?? 0f;

    public void SetPublicFloat(string name, float value)
    {
        if (FindPublicParam(name) is { } param)
        {
            param.floatValue = value;
        }
    }

    public int GetPublicInt(string name) => FindPublicParam(name)?.intValue ?? 0;

    public void SetPublicInt(string name, int value)
    {
        if (FindPublicParam(name) is { } param)
        {
            param.intValue = value;
        }
    }

    public string? GetPublicString(string name) => FindPublicParam(name)?.stringValue;

    public void SetPublicString(string name, string? value)
    {
        if (FindPublicParam(name) is { } param)
        {
            param.stringValue = value;
        }
    }

    public bool GetPublicBool(string name) => FindPublicParam(name)?.boolValue ?? false;

    public void SetPublicBool(string name, bool value)
    {
        if (FindPublicParam(name) is { } param)
        {
            param.boolValue = value;
        }
    }

    public void ResetPublicTrigger(string name) => SetPublicBool(name, false);

    /// <summary>
    /// Sets a trigger. A trigger parameter with no hold time stays set until a transition consumes it; otherwise the
    /// value is held for <paramref name="timeout"/> seconds (0.2 s when none is given) and then cleared, a second call
    /// within the hold starting it over.
    /// </summary>
    public void SetPublicTrigger(string name, float timeout)
    {
        if (FindPublicParam(name) is { type: "Trigger" } trigger && timeout <= 0f)
        {
            trigger.boolValue = true;
            return;
        }
        if (holdTimers.TryGetValue(name, out var running))
        {
            StopCoroutine(running);
        }
        holdTimers[name] = StartCoroutine(Hold(name, timeout > 0f ? timeout : DefaultHold));
    }

    private IEnumerator Hold(string name, float seconds)
    {
        if (FindPublicParam(name) is not { } param)
        {
            yield break;
        }
        param.boolValue = true;
        yield return new WaitForSeconds(seconds);
        param.boolValue = false;
        holdTimers.Remove(name);
    }
}
