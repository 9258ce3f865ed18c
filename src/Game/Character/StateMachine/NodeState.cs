using Morik.StateMachine.Core.Runtime;

namespace Morik.StateMachine;

/// <summary>
/// The base of the code a node runs: one instance per node, made when the runtime is built. Its public fields take the
/// clip's initial values and can be read by transition conditions by name. Main thread.
/// </summary>
public abstract class NodeState
{
    public StateMachineDirector? director;

    /// <summary>The node that runs this code.</summary>
    public NodeRuntime? runtime;

    /// <summary>The transition that entered or left the node most recently.</summary>
    public Transition? transiation;

    public int Id;
    public string? Name;

    /// <summary>The step length of the pass that is running.</summary>
    public float DeltaTime => director?.runtime?.DeltaTime ?? 0f;

    /// <summary>Called once when the runtime is built, after the clip's values were applied.</summary>
    public virtual void Awake()
    {
    }

    public virtual void OnEnter()
    {
    }

    public virtual void OnExit()
    {
    }

    public virtual void OnUpdate()
    {
    }

    public virtual void OnLateUpdate()
    {
    }

    public virtual void OnFixedUpdate()
    {
    }

    /// <summary>The component of type <typeparamref name="T"/> on the director's object.</summary>
    public T? GetComponent<T>() where T : class => director is null ? null : director.GetComponent<T>();

    public float GetPublicFloat(string name) => director?.GetPublicFloat(name) ?? 0f;

    public void SetPublicFloat(string name, float value) => director?.SetPublicFloat(name, value);

    public int GetPublicInt(string name) => director?.GetPublicInt(name) ?? 0;

    public void SetPublicInt(string name, int value) => director?.SetPublicInt(name, value);

    public string? GetPublicString(string name) => director?.GetPublicString(name);

    public void SetPublicString(string name, string? value) => director?.SetPublicString(name, value);

    public bool GetPublicBool(string name) => director?.GetPublicBool(name) ?? false;

    public void SetPublicBool(string name, bool value) => director?.SetPublicBool(name, value);

    /// <summary>Sets a trigger until a transition consumes it (a bool for the default hold).</summary>
    public void SetPublicTrigger(string name) => director?.SetPublicTrigger(name, 0f);

    public void ResetPublicTrigger(string name) => director?.ResetPublicTrigger(name);

    /// <summary>Has no effect; there for state code that calls it.</summary>
    public void End()
    {
    }

    /// <summary>Finds nothing; there for state code that calls it.</summary>
    public NodeState? FindNode(string name) => null;
}
