using System.Numerics;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// Plays a controller's layers of states on the transforms and component members under its object, once a frame
/// in the host's animation pass (after the late calls): the state machines advance and take their transitions,
/// the layers' poses are blended and written, the first layer's root motion moves the object (or is handed to an
/// <see cref="IAnimatorMoveHandler"/>), IK handlers set their goals and the limbs are solved (humanoids), clip events call
/// their methods, and then <see cref="IAfterAnimationHandler"/>s may turn bones for the frame. A disabled
/// animator stands still but can be evaluated by hand with <see cref="Update(float)"/>. Bad input (an unknown
/// parameter or state, a broken clip, a missing bone) is reported once with "[Animation]" and changes nothing.
/// Every member runs on the main thread.
/// </summary>
public sealed partial class Animator : Behaviour, ICloneCallback
{
    /// <summary>Most loops of a clip whose events one frame fires: a clip a few milliseconds long cannot stall the frame.</summary>
    private const int MaxEventCycles = 8;

    private readonly List<(AnimationEvent Event, AnimationClip Clip)> pendingEvents = new();
    private readonly List<IAnimatorMoveHandler> moveHandlers = new();
    private readonly List<Transform> heldMoves = new();
    private readonly List<MeshRenderer> renderers = new();
    private AnimatorController? controller;
    private Avatar? avatar;
    private AnimatorBinding? binding;
    private bool bindingDirty = true;
    private LayerRuntime[] layers = [];
    private bool evaluating;
    private int evaluationStamp;
    // One evaluation's hand-over from the part that may run on a worker to the part on the main thread.
    private float passDelta;
    private Vector3 passRootPosition;
    private Quaternion passRootRotation = Quaternion.Identity;
    private Exception? passFault;
    private float speed = 1f;

    // The pose being made: one layer's sums, and the blend of the layers so far.
    private Vector3[] layerPos = [];
    private Vector4[] layerRot = [];
    private Vector3[] layerScale = [];
    private float[] weightPos = [];
    private float[] weightRot = [];
    private float[] weightScale = [];
    private Vector3[] finalPos = [];
    private Quaternion[] finalRot = [];
    private Vector3[] finalScale = [];
    private Vector3[] writtenPos = [];
    private Quaternion[] writtenRot = [];
    private Vector3[] storedPos = [];
    private Quaternion[] storedRot = [];
    private int destroyedSeen = -1;
    private bool[] poseWritten = [];
    private bool[] poseCovered = [];
    private Vector4[] layerField = [];
    private float[] weightField = [];
    private Vector4[] finalField = [];

    /// <summary>The controller it runs. Taking another keeps the values of parameters both have (same name and type).</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value))
            {
                return;
            }
            var kept = SaveParameters();
            controller = value;
            bindingDirty = true;
            BuildParameters(kept);
            layers = [];
        }
    }

    /// <summary>Which transforms play the humanoid bones. Taking another binds the bones again; the states play on.</summary>
    public Avatar? Avatar
    {
        get => avatar;
        set
        {
            if (!ReferenceEquals(avatar, value))
            {
                avatar = value;
                bindingDirty = true;
            }
        }
    }

    /// <summary>Playback rate of every layer (1: as authored). Not a number is refused.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (!float.IsFinite(value))
            {
                AnimationLog.ErrorOnce($"'{Name}' was given the playback speed {value}; it keeps {speed}");
                return;
            }
            speed = value;
        }
    }

    /// <summary>Whether root motion moves the object (when no <see cref="IAnimatorMoveHandler"/> takes it).</summary>
    public bool ApplyRootMotion { get; set; }

    public AnimatorCullingMode CullingMode { get; set; } = AnimatorCullingMode.AlwaysAnimate;

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>
    /// Evaluates on one frame in this many (1, the default: every frame), with the time of the frames between: a
    /// figure far off keeps its motion at a lower rate for a fraction of the cost, and neither the after-animation
    /// handlers nor the skinning run on the frames it waits. Animators with the same interval take turns, so the
    /// work spreads over the frames. Root motion comes in the frames it evaluates, for the time since the last.
    /// </summary>
    public int FrameInterval
    {
        get => frameInterval;
        set
        {
            var interval = Math.Max(1, value);
            if (interval == frameInterval)
            {
                return;
            }
            frameInterval = interval;
            framesWaited = (int)(Interlocked.Increment(ref turns) % interval);
        }
    }

    /// <summary>Whether the last frame's pass evaluated it (false on a frame it waited for its interval).</summary>
    internal bool EvaluatedLastTick { get; private set; } = true;

    private static long turns;
    private int frameInterval = 1;
    private int framesWaited;
    private float waitedScaled;
    private float waitedUnscaled;

    /// <summary>The last evaluation's root travel, in world axes (metres).</summary>
    public Vector3 DeltaPosition { get; private set; }

    /// <summary>The last evaluation's root turn, in the object's own axes: the new rotation is the old one times this.</summary>
    public Quaternion DeltaRotation { get; private set; } = Quaternion.Identity;

    /// <summary>True when its avatar is a humanoid whose bones were all found.</summary>
    public bool IsHuman
    {
        get
        {
            EnsureBound();
            return binding?.IsHuman ?? false;
        }
    }

    public float LeftFeetBottomHeight => avatar?.LeftFeetBottomHeight ?? 0f;

    public float RightFeetBottomHeight => avatar?.RightFeetBottomHeight ?? 0f;

    public int LayerCount => controller?.Layers.Count ?? 0;

    /// <summary>
    /// The engine's 32-bit hash of a name (FNV-1a over its UTF-16 code units): states, tags and parameters can be
    /// named by it. Stable across runs and machines. Any thread.
    /// </summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var h = 2166136261u;
        foreach (var c in name)
        {
            h = (h ^ c) * 16777619u;
        }
        return unchecked((int)h);
    }

    /// <summary>The transform that plays a humanoid bone, or null (not human, or the bone is not mapped).</summary>
    public Transform? GetBoneTransform(HumanBone bone)
    {
        EnsureBound();
        return binding?.HumanTransform(bone);
    }

    /// <summary>A bone by its transform's name below the animator's object, or null.</summary>
    public Transform? FindBone(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return Find(Transform, name);
    }

    /// <summary>Binds the transforms and members again: call it after changing the hierarchy under the animator.</summary>
    public void Rebind()
    {
        bindingDirty = true;
        EnsureBound();
    }

    /// <summary>
    /// Evaluates now by <paramref name="deltaTime"/> seconds, as the animation pass would, whether or not the
    /// animator is enabled: a disabled animator scrubbed by hand (for instance with 0 after a parameter change).
    /// </summary>
    public void Update(float deltaTime)
    {
        if (!float.IsFinite(deltaTime))
        {
            AnimationLog.ErrorOnce($"'{Name}' was evaluated by {deltaTime} seconds; nothing changed");
            return;
        }
        Evaluate(deltaTime);
    }

    private protected override HostSystem OwnerIn(EngineHost host) => AnimationSystem.For(host);

    /// <summary>
    /// The animation pass's first step, on the main thread: whether it evaluates this frame (not while culled or
    /// waiting for its interval), and if so its bones bound and the frame's time taken. Then come
    /// <see cref="ComputePass"/> (any thread) and <see cref="FinishPass"/> (main thread).
    /// </summary>
    internal bool BeginPass(float scaledDelta, float unscaledDelta)
    {
        EvaluatedLastTick = true;
        if (CullingMode == AnimatorCullingMode.CullCompletely && !AnyRendererVisible())
        {
            DeltaPosition = Vector3.Zero;
            DeltaRotation = Quaternion.Identity;
            waitedScaled = waitedUnscaled = 0f;
            return false;
        }
        // Time waited for an interval is kept even when the interval is shortened meanwhile.
        waitedScaled += scaledDelta;
        waitedUnscaled += unscaledDelta;
        if (frameInterval > 1 && ++framesWaited < frameInterval)
        {
            EvaluatedLastTick = false;
            DeltaPosition = Vector3.Zero;
            DeltaRotation = Quaternion.Identity;
            return false;
        }
        framesWaited = 0;
        scaledDelta = waitedScaled;
        unscaledDelta = waitedUnscaled;
        waitedScaled = waitedUnscaled = 0f;
        return Begin(UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : scaledDelta);
    }

    /// <summary>Evaluates by <paramref name="deltaTime"/> in one go, on the main thread.</summary>
    private void Evaluate(float deltaTime)
    {
        if (Begin(deltaTime))
        {
            ComputePass();
            TellHeldMoves();
            FinishPass(inPass: false);
        }
    }

    private bool Begin(float deltaTime)
    {
        if (evaluating)
        {
            AnimationLog.ErrorOnce($"'{Name}' was asked to evaluate from inside its own evaluation; the inner call did nothing");
            return false;
        }
        // Read before the look, so that a transform destroyed during it is looked for again next time.
        var seen = Transform.DestroyedCount;
        if (binding is { } bound && seen != destroyedSeen && Array.Exists(bound.Transforms, static t => t.IsDestroyed))
        {
            // A bone was destroyed under it: bind again to what is left, and keep what plays.
            bindingDirty = true;
        }
        EnsureBound();
        // Looked through (or just bound, to live transforms only) as of this count.
        destroyedSeen = seen;
        if (controller is null || binding is null || layers.Length == 0)
        {
            return false;
        }
        evaluating = true;
        evaluationStamp++;
        passDelta = deltaTime * speed;
        passFault = null;
        return true;
    }

    /// <summary>
    /// The part of an evaluation that touches only this animator's own state and the bones it binds: the states
    /// advance, the pose is made and written to the bones. It runs no game code, so the pass may run many animators'
    /// at once on worker threads; what runs game code waits for <see cref="FinishPass"/>.
    /// </summary>
    internal void ComputePass()
    {
        // Held items under the bones are noted here, not with their watcher's lock; the pass tells them after its
        // workers are done (see TellHeldMoves).
        Transform.HeldMoves = heldMoves;
        try
        {
            pendingEvents.Clear();
            var rootPos = Vector3.Zero;
            var rootRot = Quaternion.Identity;
            for (var l = 0; l < layers.Length; l++)
            {
                AdvanceLayer(l, passDelta, ref rootPos, ref rootRot);
            }
            MakePose();
            WritePose();
            TakeLimbPoses();
            passRootPosition = rootPos;
            passRootRotation = rootRot;
        }
        catch (Exception e)
        {
            passFault = e;
        }
        finally
        {
            Transform.HeldMoves = null;
        }
    }

    /// <summary>Tells the watchers of what <see cref="ComputePass"/> moved under them. Main thread, before any game code runs.</summary>
    internal void TellHeldMoves() => Transform.TellHeldMoves(heldMoves);

    /// <summary>Whether its clips animate component members (bound at the last <see cref="BeginPass"/>).</summary>
    internal bool AnimatesMembers => binding is { Fields.Length: > 0 };

    /// <summary>
    /// The rest of an evaluation, on the main thread: members, root motion, IK and events. In the pass, one that
    /// game code of an animator before it disabled or destroyed keeps the pose it took and does no more.
    /// </summary>
    internal void FinishPass(bool inPass)
    {
        try
        {
            if (passFault is { } fault)
            {
                passFault = null;
                LogException(fault, "the animation");
                return;
            }
            if (inPass && !IsActiveAndEnabled)
            {
                return;
            }
            WriteFields();
            MoveRoot(passRootPosition, passRootRotation);
            RunIK();
            DispatchEvents();
        }
        finally
        {
            evaluating = false;
        }
    }

    /// <summary>
    /// A copy (of a character template, say) runs the same controller and avatar with the same settings, from the
    /// same parameter values and places in its states, on the copy's own bones.
    /// </summary>
    void ICloneCallback.OnCloned(object source, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        var from = (Animator)source;
        avatar = from.avatar;
        controller = from.controller;
        speed = from.speed;
        ApplyRootMotion = from.ApplyRootMotion;
        CullingMode = from.CullingMode;
        UpdateMode = from.UpdateMode;
        FrameInterval = from.FrameInterval;
        BuildParameters(from.SaveParameters());
        bindingDirty = true;
        layers = [];
        EnsureBound();
        // The source's bind values, not the pose the copy was taken in, are what its states write as defaults.
        if (from.binding is { } bound && binding is { } mine && bound.SlotCount == mine.SlotCount)
        {
            bound.DefaultPositions.CopyTo(mine.DefaultPositions, 0);
            bound.DefaultRotations.CopyTo(mine.DefaultRotations, 0);
            bound.DefaultScales.CopyTo(mine.DefaultScales, 0);
        }
        for (var l = 0; l < layers.Length && l < from.layers.Length; l++)
        {
            var (to, of) = (layers[l], from.layers[l]);
            to.Current = of.Current;
            to.Next = of.Next;
            to.FadeElapsed = of.FadeElapsed;
            to.FadeDuration = of.FadeDuration;
            to.Weight = of.Weight;
        }
    }

    /// <summary>Writes the pose of what plays now, without time passing, transitions or events.</summary>
    internal void ApplyPose()
    {
        EnsureBound();
        if (evaluating || controller is null || binding is null || layers.Length == 0)
        {
            return;
        }
        MakePose();
        WritePose();
        WriteFields();
    }

    private void EnsureBound()
    {
        if (!bindingDirty || IsDestroyed)
        {
            return;
        }
        bindingDirty = false;
        binding = new AnimatorBinding(Transform, controller, avatar);
        var n = binding.SlotCount;
        layerPos = new Vector3[n];
        layerRot = new Vector4[n];
        layerScale = new Vector3[n];
        weightPos = new float[n];
        weightRot = new float[n];
        weightScale = new float[n];
        finalPos = new Vector3[n];
        finalRot = new Quaternion[n];
        finalScale = new Vector3[n];
        writtenPos = new Vector3[n];
        writtenRot = new Quaternion[n];
        storedPos = new Vector3[n];
        storedRot = new Quaternion[n];
        poseWritten = new bool[n];
        poseCovered = new bool[n];
        // Nothing counts as written yet: a NaN never equals a pose.
        Array.Fill(writtenPos, new Vector3(float.NaN));
        var f = binding.Fields.Length;
        layerField = new Vector4[f];
        weightField = new float[f];
        finalField = new Vector4[f];
        GameObject.GetComponentsInChildren(renderers, includeInactive: true);
        var previous = layers;
        BuildLayers(previous);
        BuildIK();
    }

    private bool AnyRendererVisible()
    {
        EnsureBound();
        foreach (var r in renderers)
        {
            if (!r.IsDestroyed && r.IsVisible)
            {
                return true;
            }
        }
        return false;
    }

    private void BuildLayers(LayerRuntime[] previous)
    {
        if (controller is null)
        {
            layers = [];
            return;
        }
        var built = new LayerRuntime[controller.Layers.Count];
        for (var l = 0; l < built.Length; l++)
        {
            var layer = controller.Layers[l];
            var states = new StateRuntime[layer.States.Count];
            for (var s = 0; s < states.Length; s++)
            {
                states[s] = BuildState(layer, layer.States[s], s);
            }
            var weight = layer.DefaultWeight;
            if (!float.IsFinite(weight))
            {
                AnimationLog.ErrorOnce($"controller '{controller.Name}' layer '{layer.Name}' has the weight {weight}; it takes 0");
                weight = 0f;
            }
            var run = new LayerRuntime(layer, states, l == 0 ? 1f : Math.Clamp(weight, 0f, 1f));
            foreach (var state in states)
            {
                state.Transitions = ResolveTransitions(layer, state.State.Transitions);
            }
            run.AnyState = ResolveTransitions(layer, layer.AnyStateTransitions);
            // A new avatar or a rebind keeps what each layer was playing.
            if (l < previous.Length && ReferenceEquals(previous[l].Layer, layer))
            {
                run.Current = previous[l].Current;
                run.Next = previous[l].Next;
                run.FadeElapsed = previous[l].FadeElapsed;
                run.FadeDuration = previous[l].FadeDuration;
                run.Weight = previous[l].Weight;
                run.Fade = null;
            }
            built[l] = run;
        }
        layers = built;
    }

    private StateRuntime BuildState(AnimatorLayer layer, AnimatorState state, int index)
    {
        var run = new StateRuntime(state, index, layer.Name);
        // Content read from a file may carry NaN or an infinity; one such number would spread into every bone.
        if (float.IsFinite(state.Speed))
        {
            run.Speed = state.Speed;
        }
        else
        {
            AnimationLog.ErrorOnce($"controller '{controller!.Name}' state '{state.Name}' has the speed {state.Speed}; it plays at speed 1");
        }
        if (float.IsFinite(state.CycleOffset))
        {
            run.CycleOffset = state.CycleOffset;
        }
        else
        {
            AnimationLog.ErrorOnce($"controller '{controller!.Name}' state '{state.Name}' has the cycle offset {state.CycleOffset}; it starts at 0");
        }
        if (state.Clip is { } clip)
        {
            run.Clip = binding!.Get(clip, state.Mirror);
        }
        if (state.Tree is { } tree)
        {
            for (var i = 0; i < tree.Children.Count; i++)
            {
                run.TreeChildren[i] = binding!.Get(tree.Children[i].Clip, state.Mirror);
            }
            run.TreeX = ParameterIndex(tree.ParameterX, $"the blend tree of state '{state.Name}'");
            run.TreeY = tree.ParameterY is null ? -1 : ParameterIndex(tree.ParameterY, $"the blend tree of state '{state.Name}'");
        }
        if (state.SpeedParameter is { } speedParameter)
        {
            run.SpeedParameter = ParameterIndex(speedParameter, $"the speed of state '{state.Name}'");
        }
        return run;
    }

    private TransitionRuntime[] ResolveTransitions(AnimatorLayer layer, List<AnimatorTransition> transitions)
    {
        var resolved = new List<TransitionRuntime>(transitions.Count);
        foreach (var t in transitions)
        {
            var destination = layer.States.FindIndex(s => s.Name == t.Destination);
            if (destination < 0)
            {
                AnimationLog.ErrorOnce($"controller '{controller!.Name}' layer '{layer.Name}' has a transition to the state '{t.Destination}', which does not exist; it never fires");
                continue;
            }
            if (t.Conditions.Count == 0 && !t.HasExitTime)
            {
                AnimationLog.ErrorOnce($"controller '{controller!.Name}' layer '{layer.Name}' has a transition to '{t.Destination}' with neither a condition nor an exit time; it never fires");
                continue;
            }
            if (!float.IsFinite(t.Duration) || !float.IsFinite(t.ExitTime) || !float.IsFinite(t.Offset))
            {
                AnimationLog.ErrorOnce($"controller '{controller!.Name}' layer '{layer.Name}' has a transition to '{t.Destination}' with the duration {t.Duration}, exit time {t.ExitTime} and offset {t.Offset}; it never fires");
                continue;
            }
            var conditions = new ConditionRuntime[t.Conditions.Count];
            for (var i = 0; i < conditions.Length; i++)
            {
                var c = t.Conditions[i];
                conditions[i] = new ConditionRuntime(ParameterIndex(c.Parameter, $"a transition to '{t.Destination}'"), c.Mode, c.Threshold);
            }
            resolved.Add(new TransitionRuntime(t, destination, conditions));
        }
        return resolved.ToArray();
    }

    private void AdvanceLayer(int l, float dt, ref Vector3 rootPos, ref Quaternion rootRot)
    {
        var layer = layers[l];
        advancing = layer;
        if (!layer.Current.IsPlaying)
        {
            var start = layer.Layer.DefaultState is { } name ? layer.Layer.States.FindIndex(s => s.Name == name) : 0;
            if (start < 0 || start >= layer.States.Length)
            {
                if (layer.States.Length > 0)
                {
                    AnimationLog.ErrorOnce($"controller '{controller!.Name}' layer '{layer.Layer.Name}' starts in '{layer.Layer.DefaultState}', which does not exist; it starts in its first state");
                }
                start = layer.States.Length > 0 ? 0 : -1;
            }
            if (start < 0)
            {
                return;
            }
            layer.Current = Playback.Start(start, layer.States[start].CycleOffset);
        }
        Advance(ref layer.Current, dt);
        if (layer.Next.IsPlaying)
        {
            Advance(ref layer.Next, dt);
            layer.FadeElapsed += MathF.Abs(dt);
        }
        var blend = layer.Blend;
        CollectEvents(layer, ref layer.Current);
        if (layer.Next.IsPlaying)
        {
            CollectEvents(layer, ref layer.Next);
        }
        if (l == 0)
        {
            AddRootMotion(layer, layer.Current, 1f - blend, ref rootPos, ref rootRot);
            if (layer.Next.IsPlaying)
            {
                AddRootMotion(layer, layer.Next, blend, ref rootPos, ref rootRot);
            }
        }
        if (layer.Next.IsPlaying && layer.FadeElapsed >= layer.FadeDuration)
        {
            layer.Current = layer.Next;
            layer.Next = Playback.None;
            layer.Fade = null;
            layer.FadeElapsed = layer.FadeDuration = 0f;
        }
        TakeTransition(layer);
        // A state entered now fires the events at its very start in this frame, not one frame late.
        if (layer.Current.Entered)
        {
            CollectEvents(layer, ref layer.Current);
        }
        if (layer.Next.IsPlaying && layer.Next.Entered)
        {
            CollectEvents(layer, ref layer.Next);
        }
    }

    private void Advance(ref Playback p, float dt)
    {
        p.PreviousTime = p.NormalizedTime;
        p.NormalizedTime += dt * StateSpeed(p) / StateLength(p);
    }

    private float StateSpeed(in Playback p)
    {
        var s = CurrentStates(p);
        var multiplier = s.SpeedParameter >= 0 ? values[s.SpeedParameter] : 1f;
        return s.Speed * multiplier;
    }

    /// <summary>Set before a playback's state is asked for, so one lookup serves the layer being advanced.</summary>
    private LayerRuntime? advancing;

    private StateRuntime CurrentStates(in Playback p) => advancing!.States[p.State];

    private float StateLength(in Playback p) => Length(CurrentStates(p));

    private float Length(StateRuntime s)
    {
        if (s.Clip is { } clip)
        {
            return clip.Length;
        }
        if (s.State.Tree is { } tree && tree.Children.Count > 0)
        {
            ComputeTreeWeights(s);
            var length = 0f;
            for (var i = 0; i < s.TreeWeights.Length; i++)
            {
                var scale = MathF.Max(MathF.Abs(tree.Children[i].TimeScale), 1e-3f);
                length += s.TreeWeights[i] * s.TreeChildren[i].Length / scale;
            }
            return length > 1e-6f ? length : 1f;
        }
        return 1f;
    }

    private void ComputeTreeWeights(StateRuntime s)
    {
        // The parameters hold still during an evaluation, so the weights are worked out once per evaluation.
        if (evaluating && s.WeightsStamp == evaluationStamp)
        {
            return;
        }
        s.WeightsStamp = evaluating ? evaluationStamp : -1;
        var x = s.TreeX >= 0 ? values[s.TreeX] : 0f;
        var y = s.TreeY >= 0 ? values[s.TreeY] : 0f;
        s.State.Tree!.ComputeWeights(x, y, s.TreeWeights);
    }

    private void DispatchEvents()
    {
        for (var i = 0; i < pendingEvents.Count; i++)
        {
            var (e, clip) = pendingEvents[i];
            if (IsDestroyed || !GameObject.ActiveInHierarchy)
            {
                return;
            }
            var received = false;
            for (var c = 0; c < GameObject.ComponentCount; c++)
            {
                if (GameObject.GetComponentAt(c) is Behaviour b && !b.IsDestroyed)
                {
                    received |= MessageDispatcher.TryCall(b, e.FunctionName, e.BoxedArgument);
                }
            }
            if (!received)
            {
                AnimationLog.ErrorOnce($"event '{e.FunctionName}' of clip '{clip.Name}' found no such method on '{Name}'");
            }
        }
        pendingEvents.Clear();
    }

    private static Transform? Find(Transform t, string name)
    {
        for (var i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.Name == name && !c.IsDestroyed)
            {
                return c;
            }
            if (Find(c, name) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    internal void LogException(Exception e, string what) => Log.Exception(e, $"{AnimationLog.Tag}{what} of '{Name}' failed:");
}
