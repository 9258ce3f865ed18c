using Engine.Diagnostics;

namespace Engine.Ui;

/// <summary>
/// A small state machine for UI objects: named states each playing a <see cref="UiAnimationClip"/>, bool,
/// trigger, float and int parameters, and transitions between states when conditions hold. Windows and popups
/// use <see cref="AddWindowStates"/>: the bool "open" shows and hides them, the triggers "show" and "hide" play
/// the same fades for toasts and banners. Clip events call a method by name on the object. It runs in the frame
/// calls on unscaled time by default, so a paused game still opens its menus. Main thread.
/// </summary>
public sealed class UiAnimator : Behaviour, ICloneCallback
{
    private readonly Dictionary<string, UiAnimationClip> states = new(StringComparer.Ordinal);
    private readonly List<UiAnimatorTransition> transitions = new();
    private readonly Dictionary<string, float> numbers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private UiAnimationClip? current;
    private float time;
    private float eventsUpTo;
    private CanvasGroup? group;

    /// <summary>Playback speed multiplier (1 by default).</summary>
    [field: SerializeField]
    public float Speed { get; set; } = 1;

    /// <summary>Real time when true (the default), the game's scaled time when false.</summary>
    [field: SerializeField]
    public bool UseUnscaledTime { get; set; } = true;

    /// <summary>The state played now, or null before any.</summary>
    public string? CurrentStateName => current?.Name;

    /// <summary>How far the current state has played: 0 at its start, 1 at its end (more for loops).</summary>
    public float NormalizedTime => current is null ? 0 : current.Length <= 0 ? 1 : time / current.Length;

    public IReadOnlyCollection<string> StateNames => states.Keys;

    /// <summary>A copy gets the same states, transitions, parameters and place in the current state.</summary>
    void ICloneCallback.OnCloned(object source, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        var from = (UiAnimator)source;
        foreach (var (name, clip) in from.states)
        {
            states[name] = clip;
        }
        transitions.AddRange(from.transitions);
        foreach (var (name, v) in from.numbers)
        {
            numbers[name] = v;
        }
        foreach (var (name, v) in from.bools)
        {
            bools[name] = v;
        }
        triggers.UnionWith(from.triggers);
        current = from.current;
        time = from.time;
        eventsUpTo = from.eventsUpTo;
    }

    /// <summary>Adds a state that plays <paramref name="clip"/> under the clip's name.</summary>
    public void AddState(UiAnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        states[clip.Name] = clip;
    }

    public void AddTransition(UiAnimatorTransition transition)
    {
        ArgumentNullException.ThrowIfNull(transition);
        transitions.Add(transition);
    }

    /// <summary>
    /// The default window and popup states: "open" and "close" driven by the bool "open" (fade and scale,
    /// <see cref="UiAnimationClip.DefaultDuration"/> seconds), "show" and "hide" by triggers. Starts hidden.
    /// </summary>
    public void AddWindowStates()
    {
        AddState(UiAnimationClip.Appear("open"));
        AddState(UiAnimationClip.Disappear("close"));
        AddState(UiAnimationClip.Appear("show"));
        AddState(UiAnimationClip.Disappear("hide"));
        var open = new[] { new UiAnimatorCondition("open", UiConditionMode.If) };
        foreach (var from in new[] { "close", "hide", "show" })
        {
            AddTransition(new UiAnimatorTransition(from, "open", open));
        }
        AddTransition(new UiAnimatorTransition("open", "close", [new UiAnimatorCondition("open", UiConditionMode.IfNot)]));
        AddTransition(new UiAnimatorTransition(null, "show", [new UiAnimatorCondition("show", UiConditionMode.If)], CanTransitionToSelf: true));
        AddTransition(new UiAnimatorTransition(null, "hide", [new UiAnimatorCondition("hide", UiConditionMode.If)], CanTransitionToSelf: true));
        bools.TryAdd("open", false);
        Play("close", 1);
    }

    public void SetBool(string name, bool value) => bools[Check(name)] = value;

    public bool GetBool(string name) => bools.GetValueOrDefault(Check(name));

    public void SetTrigger(string name) => triggers.Add(Check(name));

    public void ResetTrigger(string name) => triggers.Remove(Check(name));

    public void SetFloat(string name, float value)
    {
        if (UiLog.Accept(this, "parameter " + name, value))
        {
            numbers[Check(name)] = value;
        }
    }

    public float GetFloat(string name) => numbers.GetValueOrDefault(Check(name));

    public void SetInteger(string name, int value) => numbers[Check(name)] = value;

    public int GetInteger(string name) => (int)numbers.GetValueOrDefault(Check(name));

    /// <summary>Whether <paramref name="state"/> is the current state.</summary>
    public bool IsPlaying(string state) => current is not null && current.Name == state;

    /// <summary>Jumps to a state at a point of its clip (0 start, 1 end) and applies its values at once.</summary>
    public void Play(string state, float normalizedTime = 0)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!states.TryGetValue(state, out var clip))
        {
            if (warned.Add(state))
            {
                Log.Warning($"[UI] '{Name}': no animation state '{state}'");
            }
            return;
        }
        current = clip;
        time = Math.Clamp(float.IsFinite(normalizedTime) ? normalizedTime : 0, 0, 1) * clip.Length;
        // Started from the beginning, an event at time 0 still fires on the first step.
        eventsUpTo = time <= 0 ? -1 : time;
        Apply();
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds now: transitions, values and events (also for manual stepping).</summary>
    public void Evaluate(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime < 0)
        {
            deltaTime = 0;
        }
        TakeTransition();
        if (current is null)
        {
            return;
        }
        var clip = current;
        time += deltaTime * Speed;
        if (clip.Loop && clip.Length > 0)
        {
            while (time >= clip.Length && current == clip)
            {
                FireEvents(clip, eventsUpTo, clip.Length);
                time -= clip.Length;
                eventsUpTo = -1;
            }
        }
        else
        {
            time = MathF.Min(time, clip.Length);
        }
        if (current == clip)
        {
            FireEvents(clip, eventsUpTo, time);
            eventsUpTo = time;
        }
        if (current == clip && !IsDestroyed)
        {
            Apply();
        }
    }

    protected override void Update() => Evaluate(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    private string Check(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name;
    }

    private void TakeTransition()
    {
        foreach (var t in transitions)
        {
            if (t.From is not null && (current is null || current.Name != t.From))
            {
                continue;
            }
            if (t.From is null && !t.CanTransitionToSelf && current?.Name == t.To)
            {
                continue;
            }
            if (t.ExitTime is { } exit && NormalizedTime < exit)
            {
                continue;
            }
            if (!Holds(t))
            {
                continue;
            }
            foreach (var c in t.Conditions)
            {
                if (c.Mode == UiConditionMode.If && triggers.Contains(c.Parameter))
                {
                    triggers.Remove(c.Parameter);
                }
            }
            Play(t.To);
            return;
        }
    }

    private bool Holds(UiAnimatorTransition t)
    {
        foreach (var c in t.Conditions)
        {
            var ok = c.Mode switch
            {
                UiConditionMode.If => triggers.Contains(c.Parameter) || bools.GetValueOrDefault(c.Parameter),
                UiConditionMode.IfNot => !bools.GetValueOrDefault(c.Parameter),
                UiConditionMode.Greater => numbers.GetValueOrDefault(c.Parameter) > c.Threshold,
                UiConditionMode.Less => numbers.GetValueOrDefault(c.Parameter) < c.Threshold,
                UiConditionMode.Equals => numbers.GetValueOrDefault(c.Parameter) == c.Threshold,
                _ => numbers.GetValueOrDefault(c.Parameter) != c.Threshold,
            };
            if (!ok)
            {
                return false;
            }
        }
        return true;
    }

    private void FireEvents(UiAnimationClip clip, float after, float upTo)
    {
        foreach (var e in clip.Events)
        {
            if (e.Time > after && e.Time <= upTo)
            {
                if (IsDestroyed || GameObject.IsDestroyed || current != clip)
                {
                    return;
                }
                GameObject.SendMessage(e.Method, e.Argument);
            }
        }
    }

    private void Apply()
    {
        if (current is null)
        {
            return;
        }
        foreach (var track in current.Tracks)
        {
            var target = track.Path is null ? GameObject : Transform.Find(track.Path)?.GameObject;
            if (target is null)
            {
                if (warned.Add("path:" + track.Path))
                {
                    Log.Warning($"[UI] '{Name}': animation '{current.Name}' drives '{track.Path}', which is not below it");
                }
                continue;
            }
            var v = track.Evaluate(time);
            switch (track.Property)
            {
                case UiAnimatedProperty.Alpha:
                    GroupOf(target).Alpha = v;
                    break;
                case UiAnimatedProperty.Interactive:
                    var g = GroupOf(target);
                    g.BlocksRaycasts = v >= 0.5f;
                    g.Interactable = v >= 0.5f;
                    break;
                case UiAnimatedProperty.Scale:
                    target.Transform.LocalScale = new System.Numerics.Vector3(v, v, 1);
                    break;
                case UiAnimatedProperty.Rotation:
                    target.Transform.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, v * MathF.PI / 180);
                    break;
                case UiAnimatedProperty.PositionX:
                case UiAnimatedProperty.PositionY:
                    var rect = UiObjects.RequireRect(target);
                    var p = rect.AnchoredPosition;
                    rect.AnchoredPosition = track.Property == UiAnimatedProperty.PositionX ? p with { X = v } : p with { Y = v };
                    break;
            }
        }
    }

    private CanvasGroup GroupOf(GameObject target)
    {
        if (target == GameObject)
        {
            return group is { IsDestroyed: false } ? group : group = target.GetComponent<CanvasGroup>() ?? target.AddComponent<CanvasGroup>();
        }
        return target.GetComponent<CanvasGroup>() ?? target.AddComponent<CanvasGroup>();
    }
}
