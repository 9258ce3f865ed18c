using Engine.Animation;
using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Ui;

/// <summary>
/// A small state machine for UI objects: named states each playing a <see cref="UiAnimationClip"/>, bool,
/// trigger, float and int parameters, and transitions between states when conditions hold. Windows and popups
/// use <see cref="AddWindowStates"/>: the bool "open" shows and hides them, the triggers "show" and "hide" play
/// the same fades for toasts and banners. Clip events call a method by name on the object. It runs in the frame
/// calls on unscaled time by default, so a paused game still opens its menus. Main thread.
/// </summary>
/// <remarks>
/// It is the engine's <see cref="Animator"/> underneath, kept on the same object and driven from here: the states
/// become a controller of one layer whose clips drive the canvas group, the transform and the rect transform by
/// field curves, with instant transitions and without writing defaults (a clip changes only what it animates).
/// Parameters come into being as they are first set or tested, so the controller is made again when a state, a
/// transition or a parameter is added; what plays carries over.
/// </remarks>
public sealed class UiAnimator : Behaviour, ICloneCallback
{
    private readonly Dictionary<string, UiAnimationClip> states = new(StringComparer.Ordinal);
    private readonly Dictionary<int, string> stateByHash = new();
    private readonly List<UiAnimatorTransition> transitions = new();
    private readonly Dictionary<string, AnimatorParameterType> parameters = new(StringComparer.Ordinal);
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    private Animator? animator;
    private bool dirty = true;

    /// <summary>Playback speed multiplier (1 by default).</summary>
    [field: SerializeField]
    public float Speed { get; set; } = 1;

    /// <summary>Real time when true (the default), the game's scaled time when false.</summary>
    [field: SerializeField]
    public bool UseUnscaledTime { get; set; } = true;

    /// <summary>The state played now, or null before any.</summary>
    public string? CurrentStateName
    {
        get
        {
            var info = CurrentInfo();
            return info.ShortNameHash == 0 ? null : stateByHash.GetValueOrDefault(info.ShortNameHash);
        }
    }

    /// <summary>How far the current state has played: 0 at its start, 1 at its end (a loop starts again at 0).</summary>
    public float NormalizedTime
    {
        get
        {
            if (CurrentStateName is not { } name)
            {
                return 0;
            }
            var clip = states[name];
            if (clip.Length <= 0)
            {
                return 1;
            }
            var t = CurrentInfo().NormalizedTime;
            return clip.Loop ? t - MathF.Floor(t) : MathF.Min(t, 1f);
        }
    }

    public IReadOnlyCollection<string> StateNames => states.Keys;

    /// <summary>
    /// A copy gets the same states, transitions and parameters; the animator underneath is copied with its
    /// object (parameter values and the place in the current state included) and takes the rebuilt controller.
    /// </summary>
    void ICloneCallback.OnCloned(object source, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        var from = (UiAnimator)source;
        foreach (var (name, clip) in from.states)
        {
            states[name] = clip;
        }
        foreach (var (hash, name) in from.stateByHash)
        {
            stateByHash[hash] = name;
        }
        transitions.AddRange(from.transitions);
        foreach (var (name, type) in from.parameters)
        {
            parameters[name] = type;
        }
        dirty = true;
    }

    /// <summary>Adds a state that plays <paramref name="clip"/> under the clip's name.</summary>
    public void AddState(UiAnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        states[clip.Name] = clip;
        stateByHash[Animator.StringToHash(clip.Name)] = clip.Name;
        dirty = true;
    }

    public void AddTransition(UiAnimatorTransition transition)
    {
        ArgumentNullException.ThrowIfNull(transition);
        transitions.Add(transition);
        foreach (var c in transition.Conditions)
        {
            Declare(c.Parameter, c.Mode is UiConditionMode.If or UiConditionMode.IfNot ? AnimatorParameterType.Bool : AnimatorParameterType.Float, replace: false);
        }
        dirty = true;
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
        Declare("open", AnimatorParameterType.Bool, replace: true);
        Declare("show", AnimatorParameterType.Trigger, replace: true);
        Declare("hide", AnimatorParameterType.Trigger, replace: true);
        var open = new[] { new UiAnimatorCondition("open", UiConditionMode.If) };
        foreach (var from in new[] { "close", "hide", "show" })
        {
            AddTransition(new UiAnimatorTransition(from, "open", open));
        }
        AddTransition(new UiAnimatorTransition("open", "close", [new UiAnimatorCondition("open", UiConditionMode.IfNot)]));
        AddTransition(new UiAnimatorTransition(null, "show", [new UiAnimatorCondition("show", UiConditionMode.If)], CanTransitionToSelf: true));
        AddTransition(new UiAnimatorTransition(null, "hide", [new UiAnimatorCondition("hide", UiConditionMode.If)], CanTransitionToSelf: true));
        Play("close", 1);
    }

    public void SetBool(string name, bool value)
    {
        Declare(name, AnimatorParameterType.Bool, replace: true);
        Driver().SetBool(name, value);
    }

    public bool GetBool(string name) => Known(name, out var type) && type != AnimatorParameterType.Float && Driver().GetBool(name);

    public void SetTrigger(string name)
    {
        Declare(name, AnimatorParameterType.Trigger, replace: true);
        Driver().SetTrigger(name);
    }

    public void ResetTrigger(string name)
    {
        if (Known(name, out var type) && type == AnimatorParameterType.Trigger)
        {
            Driver().ResetTrigger(name);
        }
    }

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (UiLog.Accept(this, "parameter " + name, value))
        {
            Declare(name, AnimatorParameterType.Float, replace: true);
            Driver().SetFloat(name, value);
        }
    }

    public float GetFloat(string name) => Known(name, out var type) && type == AnimatorParameterType.Float ? Driver().GetFloat(name) : 0f;

    /// <summary>Ints and floats share one number per name.</summary>
    public void SetInteger(string name, int value)
    {
        Declare(name, AnimatorParameterType.Float, replace: true);
        Driver().SetFloat(name, value);
    }

    public int GetInteger(string name) => (int)GetFloat(name);

    /// <summary>Whether <paramref name="state"/> is the current state.</summary>
    public bool IsPlaying(string state) => CurrentStateName == state;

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
        var a = Driver();
        var t = Math.Clamp(float.IsFinite(normalizedTime) ? normalizedTime : 0, 0, 1);
        a.Play(state, 0, clip.Length <= 0 ? 0 : t);
        a.ApplyPose();
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds now: transitions, values and events (also for manual stepping).</summary>
    public void Evaluate(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime < 0)
        {
            deltaTime = 0;
        }
        var a = Driver();
        a.Speed = float.IsFinite(Speed) ? Speed : 1f;
        // A transition is taken before time passes, so a state entered now plays this step's time.
        a.Update(0f);
        if (deltaTime > 0)
        {
            a.Update(deltaTime);
        }
    }

    protected override void Update() => Evaluate(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    private AnimatorStateInfo CurrentInfo() => animator is null || dirty ? Driver().GetCurrentAnimatorStateInfo(0) : animator.GetCurrentAnimatorStateInfo(0);

    private bool Known(string name, out AnimatorParameterType type)
    {
        ArgumentNullException.ThrowIfNull(name);
        return parameters.TryGetValue(name, out type);
    }

    /// <summary>Declares a parameter; a name set as another kind than it was tested as takes the kind it is set as.</summary>
    private void Declare(string name, AnimatorParameterType type, bool replace)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (parameters.TryGetValue(name, out var existing) && (existing == type || !replace))
        {
            return;
        }
        parameters[name] = type;
        dirty = true;
    }

    /// <summary>The animator underneath, with a controller that matches the states, transitions and parameters.</summary>
    private Animator Driver()
    {
        if (animator is null || animator.IsDestroyed)
        {
            animator = GetComponent<Animator>() ?? GameObject.AddComponent<Animator>();
            // This component drives it, on its own clock; the animation pass leaves it alone.
            animator.Enabled = false;
            dirty = true;
        }
        if (!dirty)
        {
            return animator;
        }
        dirty = false;
        var playing = animator.Controller is null ? default : animator.GetCurrentAnimatorStateInfo(0);
        animator.Controller = BuildController();
        if (playing.ShortNameHash != 0 && stateByHash.TryGetValue(playing.ShortNameHash, out var name))
        {
            animator.Play(name, 0, playing.NormalizedTime);
        }
        return animator;
    }

    private AnimatorController BuildController()
    {
        var c = new AnimatorController(Name + " UI");
        foreach (var (name, type) in parameters)
        {
            c.AddParameter(name, type);
        }
        var layer = c.AddLayer("UI");
        foreach (var clip in states.Values)
        {
            PrepareTargets(clip);
            var state = layer.AddState(clip.Name, Convert(clip));
            state.WriteDefaults = false;
        }
        layer.DefaultState = states.Count > 0 ? states.Keys.First() : null;
        foreach (var t in transitions)
        {
            if (!states.ContainsKey(t.To))
            {
                UiLog.WarnOnce(this, "to:" + t.To, $"[UI] '{Name}': a transition goes to the animation state '{t.To}', which does not exist");
                continue;
            }
            AnimatorTransition made;
            if (t.From is null)
            {
                made = layer.AddAnyStateTransition(t.To);
                made.CanTransitionToSelf = t.CanTransitionToSelf;
            }
            else if (layer.FindState(t.From) is { } from)
            {
                made = from.AddTransition(t.To);
            }
            else
            {
                UiLog.WarnOnce(this, "from:" + t.From, $"[UI] '{Name}': a transition leaves the animation state '{t.From}', which does not exist");
                continue;
            }
            made.Duration = 0f;
            if (t.ExitTime is { } exit)
            {
                made.HasExitTime = true;
                made.ExitTime = exit;
            }
            foreach (var condition in t.Conditions)
            {
                made.When(condition.Parameter, ModeOf(condition.Mode), condition.Threshold);
            }
            if (t.Conditions.Count == 0 && !made.HasExitTime)
            {
                // A transition with no test at all fires at once: to the animator, an exit time of zero is passed at once.
                made.HasExitTime = true;
                made.ExitTime = 0f;
            }
        }
        return c;
    }

    private static AnimatorConditionMode ModeOf(UiConditionMode mode) => mode switch
    {
        UiConditionMode.If => AnimatorConditionMode.If,
        UiConditionMode.IfNot => AnimatorConditionMode.IfNot,
        UiConditionMode.Greater => AnimatorConditionMode.Greater,
        UiConditionMode.Less => AnimatorConditionMode.Less,
        UiConditionMode.Equals => AnimatorConditionMode.Equals,
        _ => AnimatorConditionMode.NotEqual,
    };

    /// <summary>The canvas groups and rect transforms the clip's tracks need, made where they are missing.</summary>
    private void PrepareTargets(UiAnimationClip clip)
    {
        foreach (var track in clip.Tracks)
        {
            var target = track.Path is null ? GameObject : Transform.Find(track.Path)?.GameObject;
            if (target is null)
            {
                if (warned.Add("path:" + track.Path))
                {
                    Log.Warning($"[UI] '{Name}': animation '{clip.Name}' drives '{track.Path}', which is not below it");
                }
                continue;
            }
            switch (track.Property)
            {
                case UiAnimatedProperty.Alpha or UiAnimatedProperty.Interactive:
                    _ = target.GetComponent<CanvasGroup>() ?? target.AddComponent<CanvasGroup>();
                    break;
                case UiAnimatedProperty.PositionX or UiAnimatedProperty.PositionY:
                    UiObjects.RequireRect(target);
                    break;
            }
        }
    }

    /// <summary>The UI clip as field curves: eased keys are cubic keys with flat slopes.</summary>
    private AnimationClip Convert(UiAnimationClip ui)
    {
        var clip = new AnimationClip(ui.Name)
        {
            WrapMode = ui.Loop ? AnimationWrapMode.Loop : AnimationWrapMode.Clamp,
            // The animator plays only clips of some length; a clip of none shows its first keys.
            Length = MathF.Max(ui.Length, 1e-4f),
        };
        foreach (var track in ui.Tracks)
        {
            var path = track.Path ?? "";
            if (path.Length > 0 && Transform.Find(path) is null)
            {
                continue;
            }
            var curve = new AnimationCurve(CurveInterpolation.Cubic, track.Keys.Select(k => new Keyframe(k.Time, k.Value)).ToArray());
            switch (track.Property)
            {
                case UiAnimatedProperty.Alpha:
                    clip.Add(new FieldTrack(path, nameof(CanvasGroup), nameof(CanvasGroup.Alpha), FieldKind.Float, curve));
                    break;
                case UiAnimatedProperty.Interactive:
                    // Interactive from one half up: the bool tracks turn on above one half, so keys sit a hair lower.
                    var on = new AnimationCurve(CurveInterpolation.Cubic, track.Keys.Select(k => new Keyframe(k.Time, k.Value + 1e-4f)).ToArray());
                    clip.Add(new FieldTrack(path, nameof(CanvasGroup), nameof(CanvasGroup.BlocksRaycasts), FieldKind.Bool, on));
                    clip.Add(new FieldTrack(path, nameof(CanvasGroup), nameof(CanvasGroup.Interactable), FieldKind.Bool, on));
                    break;
                case UiAnimatedProperty.Scale:
                    clip.Add(new FieldTrack(path, nameof(Transform), "LocalScale.X", FieldKind.Float, curve));
                    clip.Add(new FieldTrack(path, nameof(Transform), "LocalScale.Y", FieldKind.Float, curve));
                    clip.Add(new FieldTrack(path, nameof(Transform), "LocalScale.Z", FieldKind.Float, new AnimationCurve(CurveInterpolation.Constant, new Keyframe(0, 1))));
                    break;
                case UiAnimatedProperty.Rotation:
                    clip.Add(new FieldTrack(path, nameof(Transform), "LocalEulerAngles.Z", FieldKind.Float, curve));
                    break;
                case UiAnimatedProperty.PositionX:
                    clip.Add(new FieldTrack(path, nameof(RectTransform), "AnchoredPosition.X", FieldKind.Float, curve));
                    break;
                case UiAnimatedProperty.PositionY:
                    clip.Add(new FieldTrack(path, nameof(RectTransform), "AnchoredPosition.Y", FieldKind.Float, curve));
                    break;
            }
        }
        foreach (var e in ui.Events)
        {
            clip.Add(e.Argument is null ? AnimationEvent.Call(e.Time, e.Method) : AnimationEvent.WithObject(e.Time, e.Method, e.Argument));
        }
        return clip;
    }
}
