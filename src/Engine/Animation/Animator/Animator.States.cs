/*
 * Plays, cross-fades and queries states, and holds the steps that pick transitions, collect clip
 * events and work out root motion. Play replaces a layer's current playback, while the CrossFade
 * methods and TakeTransition lead to Begin, which sets up the next playback and the length of the
 * fade. Methods that callers use on the runtime layers bind first through EnsureBound. Events and
 * root motion are taken from the span between a playback's previous time and its present one, so
 * both times must be up to date before those steps run. A request that cannot be met is logged and
 * changes nothing.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// Plays a state at once on a layer (-1: the first layer that has it), from <paramref name="normalizedTime"/>
    /// (negative infinity: keep the time if it already plays, else from its start). Ends any cross-fade.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        Play(StringToHash(stateName), layer, normalizedTime, stateName);
    }

    /// <summary>
    /// Passes no name on, so a message about a failed request shows the hash instead.
    /// </summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateNameHash, layer, normalizedTime, null);

    /// <summary>Cross-fades to a state over a fraction of the current state's length, starting it at a normalized time.</summary>
    public void CrossFade(string stateName, float normalizedDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        // The two false flags say that the duration is a fraction of the length of the state being
        // left, and that the offset is already normalized.
        StartFade(StringToHash(stateName), normalizedDuration, false, layer, normalizedTimeOffset, false, stateName);
    }

    public void CrossFade(int stateNameHash, float normalizedDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity) =>
        StartFade(stateNameHash, normalizedDuration, false, layer, normalizedTimeOffset, false, null);

    /// <summary>Cross-fades to a state over <paramref name="seconds"/>, starting it <paramref name="fixedTimeOffset"/> seconds in.</summary>
    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float fixedTimeOffset = 0f)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        // Here both flags are true: duration and offset are in seconds, and StartFade converts the
        // offset once it knows the state.
        StartFade(StringToHash(stateName), seconds, true, layer, fixedTimeOffset, true, stateName);
    }

    public void CrossFadeInFixedTime(int stateNameHash, float seconds, int layer = -1, float fixedTimeOffset = 0f) =>
        StartFade(stateNameHash, seconds, true, layer, fixedTimeOffset, true, null);

    /// <summary>
    /// The layer must be named: the unsigned comparison turns -1 into a huge number, so it answers
    /// false here instead of searching the layers as Play does.
    /// </summary>
    public bool HasState(int layer, int stateHash)
    {
        EnsureBound();
        return (uint)layer < (uint)layers.Length && layers[layer].StateByHash.ContainsKey(stateHash);
    }

    /// <summary>The index of the layer called <paramref name="layerName"/>, or -1.</summary>
    public int GetLayerIndex(string layerName) => controller?.Layers.FindIndex(l => l.Name == layerName) ?? -1;

    /// <summary>
    /// Reads the controller's own list and not the runtime layers, so it needs no binding. A
    /// missing controller or a bad index gives an empty text.
    /// </summary>
    public string GetLayerName(int layer) => controller is not null && (uint)layer < (uint)controller.Layers.Count ? controller.Layers[layer].Name : "";

    public float GetLayerWeight(int layer)
    {
        EnsureBound();
        return (uint)layer < (uint)layers.Length ? layers[layer].Weight : 0f;
    }

    /// <summary>Sets a layer's weight (0..1); the first layer always weighs 1.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        EnsureBound();
        // NaN has to be stopped here, because Math.Clamp would pass it through and it would spread
        // into the blended pose.
        if ((uint)layer >= (uint)layers.Length || !float.IsFinite(weight))
        {
            AnimationLog.ErrorOnce($"'{Name}' was given the weight {weight} for layer {layer}, which it cannot take");
            return;
        }
        // A finite weight for the first layer is ignored without a message. For an upper layer,
        // 1.5 is stored as 1.
        if (layer > 0)
        {
            layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
        }
    }

    public bool IsInTransition(int layer)
    {
        EnsureBound();
        return (uint)layer < (uint)layers.Length && layers[layer].InTransition;
    }

    /// <summary>What the layer plays (the state being left, during a cross-fade).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        EnsureBound();
        return (uint)layer < (uint)layers.Length ? Info(layers[layer], layers[layer].Current) : default;
    }

    /// <summary>The state a cross-fade goes to; all zero when none runs.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        EnsureBound();
        return (uint)layer < (uint)layers.Length ? Info(layers[layer], layers[layer].Next) : default;
    }

    /// <summary>
    /// A playback that is not running gives the all-zero value, which is how a caller sees that
    /// there is no next state.
    /// </summary>
    private AnimatorStateInfo Info(LayerRuntime layer, in Playback p)
    {
        if (!p.IsPlaying)
        {
            return default;
        }
        advancing = layer;
        var s = layer.States[p.State];
        // Without a clip this compares null with Clamp, which is unequal, so a state with neither
        // clip nor children reports that it loops. A tree loops as soon as one of its children
        // does.
        var loop = s.Clip?.Loop != AnimationWrapMode.Clamp;
        if (s.Clip is null && s.TreeChildren.Length > 0)
        {
            loop = Array.Exists(s.TreeChildren, c => c.Loop != AnimationWrapMode.Clamp);
        }
        // A negative index means that no parameter drives the speed, so the multiplier is 1.
        var multiplier = s.SpeedParameter >= 0 ? values[s.SpeedParameter] : 1f;
        return new AnimatorStateInfo(s.FullPathHash, s.State.NameHash, p.NormalizedTime, Length(s), s.Speed, multiplier, s.TagHash, loop);
    }

    private void Play(int hash, int layer, float normalizedTime, string? name)
    {
        EnsureBound();
        // Replaces a layer of -1 with the index it found, so the layer can be used as an index
        // from here on.
        if (!FindState(hash, ref layer, name, out var state))
        {
            return;
        }
        var run = layers[layer];
        var time = normalizedTime;
        if (float.IsNegativeInfinity(time))
        {
            // A state that already plays keeps its time, so asking for it again each frame does
            // not send it back to the start. Another state begins at its cycle offset.
            time = run.Current.State == state ? run.Current.NormalizedTime : run.States[state].CycleOffset;
        }
        else if (!float.IsFinite(time))
        {
            AnimationLog.ErrorOnce($"'{Name}' was asked to play '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' at the time {normalizedTime}; nothing changed");
            return;
        }
        run.Current = Playback.Start(state, time);
        // Next and the fade fields are reset together, so nothing of an earlier cross-fade goes on
        // blending over the new state.
        run.Next = Playback.None;
        run.Fade = null;
        run.FadeElapsed = run.FadeDuration = 0f;
    }

    private void StartFade(int hash, float duration, bool fixedDuration, int layer, float offset, bool fixedOffset, string? name)
    {
        EnsureBound();
        // Negative infinity is let through as an offset, because it stands for the state's own
        // cycle offset. NaN and positive infinity name no point to start from.
        if (!float.IsFinite(duration) || float.IsNaN(offset) || float.IsPositiveInfinity(offset))
        {
            AnimationLog.ErrorOnce($"'{Name}' was asked to cross-fade to '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' over {duration} from {offset}; nothing changed");
            return;
        }
        if (!FindState(hash, ref layer, name, out var state))
        {
            return;
        }
        var run = layers[layer];
        if (run.Next.IsPlaying && run.Next.State == state)
        {
            // Already on its way there: a second request does not restart it.
            return;
        }
        // Set before Length is used below, as Info and Begin also do.
        advancing = run;
        float start;
        if (float.IsNegativeInfinity(offset))
        {
            start = run.States[state].CycleOffset;
        }
        else if (fixedOffset)
        {
            // Turns seconds into a fraction of the state: 0.5 seconds into a state of 2 seconds
            // starts it at 0.25.
            start = offset / Length(run.States[state]);
        }
        else
        {
            start = offset;
        }
        // No transition is passed, so TakeTransition finds no interruption source for this fade
        // and lets it run to its end; a new Play or CrossFade call can still replace it.
        Begin(run, state, start, duration, fixedDuration, null);
    }

    /// <summary>
    /// Looks a state up by hash and answers false, with a logged message and state at -1, when the
    /// layer or the state does not exist. The layer is passed by reference so that a search over
    /// the layers can report where it ended.
    /// </summary>
    private bool FindState(int hash, ref int layer, string? name, out int state)
    {
        state = -1;
        if (layer >= layers.Length || layer < -1)
        {
            AnimationLog.ErrorOnce($"'{Name}' has no layer {layer} (asked for state '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}'); nothing changed");
            return false;
        }
        if (layer == -1)
        {
            for (var l = 0; l < layers.Length; l++)
            {
                // The search goes upwards, so if several layers have the state, the one with the
                // lowest index is used.
                if (layers[l].StateByHash.TryGetValue(hash, out state))
                {
                    layer = l;
                    return true;
                }
            }
        }
        else if (layers[layer].StateByHash.TryGetValue(hash, out state))
        {
            return true;
        }
        AnimationLog.ErrorOnce($"'{Name}' has no state '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}'{(layer >= 0 ? $" on layer {layer}" : "")}; nothing changed");
        // A failed TryGetValue leaves 0 in state, which is a valid index, so -1 is put back.
        state = -1;
        return false;
    }

    /// <summary>Starts a cross-fade (or, for a zero duration, a switch) from what the layer plays to <paramref name="state"/>.</summary>
    private void Begin(LayerRuntime run, int state, float startTime, float duration, bool fixedDuration, TransitionRuntime? by)
    {
        advancing = run;
        // Below a blend of 0.5 the opposite happens: at 0.3 the current state stays the one being
        // left, and the one being entered is dropped.
        if (run.Next.IsPlaying && run.Blend >= 0.5f)
        {
            // Interrupting a cross-fade: the state it mostly shows already becomes the one left.
            run.Current = run.Next;
        }
        run.Next = Playback.None;
        // Comes after the swap above, since a normalized duration is a fraction of the state now
        // being left: 0.25 of a 2-second state lasts 0.5 seconds. With nothing playing there is no
        // length to scale by.
        var seconds = fixedDuration || !run.Current.IsPlaying ? duration : duration * Length(run.States[run.Current.State]);
        // With nothing to fade from, or no time to fade in, the new state takes over at once and
        // no fade is left running.
        if (!run.Current.IsPlaying || seconds <= 0f)
        {
            run.Current = Playback.Start(state, startTime);
            run.Fade = null;
            run.FadeElapsed = run.FadeDuration = 0f;
            return;
        }
        run.Next = Playback.Start(state, startTime);
        // Kept so that TakeTransition can ask the running fade what may interrupt it; null for a
        // fade started by a call.
        run.Fade = by;
        run.FadeElapsed = 0f;
        run.FadeDuration = seconds;
    }

    /// <summary>Takes at most one transition a frame per layer, so transitions that point at each other cannot loop.</summary>
    private void TakeTransition(LayerRuntime run)
    {
        var chosen = default(TransitionRuntime);
        var interrupting = run.Next.IsPlaying;
        // A fade without a transition behind it counts as None, so only a fade begun by a
        // transition can be cut short by another one.
        var source = interrupting ? run.Fade?.Source.InterruptionSource ?? TransitionInterruptionSource.None : TransitionInterruptionSource.None;
        if (interrupting && source == TransitionInterruptionSource.None)
        {
            return;
        }
        // These are tried before the state's own transitions and so win over them. During a fade
        // their exit time is measured on the state being entered.
        chosen = FirstThatFires(run, run.AnyState, interrupting ? run.Next : run.Current, anyState: true);
        if (chosen is null)
        {
            if (!interrupting)
            {
                chosen = FirstThatFires(run, run.States[run.Current.State].Transitions, run.Current, anyState: false);
            }
            else if (source == TransitionInterruptionSource.Source)
            {
                // The interruption source picks whose transitions may cut in: those of the state
                // being left here, those of the state being entered for the remaining values.
                chosen = FirstThatFires(run, run.States[run.Current.State].Transitions, run.Current, anyState: false);
            }
            else
            {
                chosen = FirstThatFires(run, run.States[run.Next.State].Transitions, run.Next, anyState: false);
            }
        }
        if (chosen is null)
        {
            return;
        }
        // Only the triggers of the transition taken are used up; those of rejected ones stay set.
        // The values are shared by the layers, so a check made afterwards finds the trigger unset.
        foreach (var c in chosen.Conditions)
        {
            if (c.Parameter >= 0 && parameters[c.Parameter].Type == AnimatorParameterType.Trigger)
            {
                values[c.Parameter] = 0f;
            }
        }
        var t = chosen.Source;
        Begin(run, chosen.Destination, t.Offset, t.Duration, t.HasFixedDuration, chosen);
    }

    /// <summary>
    /// Answers the first transition whose exit time and conditions both allow it, so the order of
    /// the array is the order of priority. The exit time is read from the playback passed in, which
    /// need not be the layer's current one.
    /// </summary>
    private TransitionRuntime? FirstThatFires(LayerRuntime run, TransitionRuntime[] transitions, in Playback from, bool anyState)
    {
        foreach (var t in transitions)
        {
            // Unless it may lead to itself, an any-state transition is passed over while its
            // destination is being played or entered. Otherwise it would start again for as long
            // as its conditions held.
            if (anyState && !t.Source.CanTransitionToSelf &&
                (t.Destination == run.Current.State || (run.Next.IsPlaying && t.Destination == run.Next.State)))
            {
                continue;
            }
            // A state's own transition to where the fade already leads would only restart that
            // fade.
            if (!anyState && run.Next.IsPlaying && t.Destination == run.Next.State)
            {
                continue;
            }
            if (t.Source.HasExitTime && !PassedExitTime(from, t.Source.ExitTime))
            {
                continue;
            }
            if (ConditionsHold(t.Conditions))
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>
    /// An exit time of 1 or more holds once passed; one between 0 and 1 holds in the frame it is passed, on every
    /// loop; one of 0 or less has always passed.
    /// </summary>
    private static bool PassedExitTime(in Playback p, float exitTime)
    {
        if (exitTime <= 0f)
        {
            return true;
        }
        if (exitTime >= 1f)
        {
            return p.NormalizedTime >= exitTime;
        }
        // Covers a state entered exactly at its exit time. Started at 0.75 and now at 0.8 with an
        // exit time of 0.75, both floors below are 0 and the crossing would be missed.
        if (p.Entered && p.NormalizedTime >= exitTime && p.PreviousTime <= exitTime)
        {
            return true;
        }
        // Counts the exit points behind each time. With an exit time of 0.75, going from 1.7 to
        // 1.8 gives floors of 0 and 1, so it was passed; from 1.8 to 1.9 both are 1, so it was
        // not.
        return MathF.Floor(p.NormalizedTime - exitTime) > MathF.Floor(p.PreviousTime - exitTime);
    }

    /// <summary>
    /// All conditions must hold, and an empty list does. A transition with neither conditions nor
    /// an exit time therefore fires the first time it is checked.
    /// </summary>
    private bool ConditionsHold(ConditionRuntime[] conditions)
    {
        foreach (var c in conditions)
        {
            // A negative index points at no parameter, so the condition fails and blocks its whole
            // transition.
            if (c.Parameter < 0)
            {
                return false;
            }
            // Values are floats whatever the parameter's type: anything but zero counts as set,
            // and Equals compares exactly, with no tolerance.
            var v = values[c.Parameter];
            var holds = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!holds)
            {
                return false;
            }
        }
        return true;
    }

    private void CollectEvents(LayerRuntime run, ref Playback p)
    {
        var s = run.States[p.State];
        var from = p.PreviousTime;
        var to = p.NormalizedTime;
        // On the first span after entry the start itself counts, so an event at the very start of
        // the state can fire. Later spans leave it out, because the span before already ended
        // there. PassedExitTime reads the same flag, so clearing it before the transitions are
        // checked would hide the entry from them.
        var inclusive = p.Entered;
        p.Entered = false;
        if (s.Clip is { } clip)
        {
            CollectEvents(clip, from, to, inclusive);
        }
        else if (s.TreeChildren.Length > 0)
        {
            // A tree's children play in step; only the heaviest one's events fire, or a blend of two walks would step twice.
            ComputeTreeWeights(s);
            // Starts from the first child and moves on only for a strictly greater weight, so on a
            // tie the lower index wins.
            var best = 0;
            for (var i = 1; i < s.TreeWeights.Length; i++)
            {
                if (s.TreeWeights[i] > s.TreeWeights[best])
                {
                    best = i;
                }
            }
            CollectEvents(s.TreeChildren[best], from, to, inclusive);
        }
    }

    private void CollectEvents(ClipBinding clip, float fromNormalized, float toNormalized, bool inclusive)
    {
        if (!clip.Valid || clip.Events.Length == 0)
        {
            return;
        }
        var len = clip.Length;
        var a = fromNormalized * len;
        var b = toNormalized * len;
        // Playing backwards gives a span that runs down; swapping the ends lets the same tests
        // serve both directions.
        if (b < a)
        {
            (a, b) = (b, a);
        }
        // A clamped clip has no cycles, so play time compares directly with event time, and a span
        // wholly past the end finds nothing.
        if (clip.Loop == AnimationWrapMode.Clamp)
        {
            foreach (var e in clip.Events)
            {
                if ((inclusive ? e.Time >= a : e.Time > a) && e.Time <= b)
                {
                    pendingEvents.Add((e, clip.Clip));
                }
            }
            return;
        }
        // A ping-pong cycle is there and back. A 2-second clip repeats every 4 seconds, so an
        // event at 0.5 falls at 0.5 and again at 3.5.
        var period = clip.Loop == AnimationWrapMode.PingPong ? 2f * len : len;
        var first = MathF.Floor(a / period);
        var last = MathF.Floor(b / period);
        // Bounds the work after a very long step by dropping the oldest cycles, so the events
        // nearest the present time are the ones kept.
        if (last - first > MaxEventCycles)
        {
            first = last - MaxEventCycles;
        }
        // For a 2-second loop and a span from 3.5 to 4.5, cycles 1 and 2 are tried. An event at
        // 0.25 falls at 2.25 and 4.25, and only the second lies in the span.
        for (var k = first; k <= last; k++)
        {
            var cycle = k * period;
            foreach (var e in clip.Events)
            {
                AddIfIn(e, clip.Clip, cycle + e.Time, a, b, inclusive);
                // Events at either end of the clip are left out on the way back: the turning point
                // is passed once a cycle, and a second entry would fire them twice.
                if (clip.Loop == AnimationWrapMode.PingPong && e.Time > 0f && e.Time < len)
                {
                    AddIfIn(e, clip.Clip, cycle + period - e.Time, a, b, inclusive);
                }
            }
        }
    }

    /// <summary>
    /// The end of the span is included and its start only on entry, so an event on the border
    /// between two frames fires once.
    /// </summary>
    private void AddIfIn(AnimationEvent e, AnimationClip clip, float at, float a, float b, bool inclusive)
    {
        if ((inclusive ? at >= a : at > a) && at <= b)
        {
            pendingEvents.Add((e, clip));
        }
    }

    /// <summary>
    /// Adds a state's share of the root's motion to the running totals, which the caller must start
    /// off. Each child of a tree is weighted by its own weight times the state's.
    /// </summary>
    private void AddRootMotion(LayerRuntime run, in Playback p, float weight, ref Vector3 position, ref Quaternion rotation)
    {
        if (weight <= 0f)
        {
            return;
        }
        var s = run.States[p.State];
        if (s.Clip is { } clip)
        {
            AddRootMotion(clip, p, weight, ref position, ref rotation);
            return;
        }
        if (s.TreeChildren.Length > 0)
        {
            ComputeTreeWeights(s);
            for (var i = 0; i < s.TreeChildren.Length; i++)
            {
                AddRootMotion(s.TreeChildren[i], p, weight * s.TreeWeights[i], ref position, ref rotation);
            }
        }
    }

    private static void AddRootMotion(ClipBinding clip, in Playback p, float weight, ref Vector3 position, ref Quaternion rotation)
    {
        if (weight <= 0f || !clip.Valid || !clip.Clip.HasRootMotion)
        {
            return;
        }
        var len = clip.Length;
        // The travel comes in the axes the root had at the start of the step, which lets
        // contributions from several clips be added directly.
        var (dp, dr) = RootDelta(clip, p.PreviousTime * len, p.NormalizedTime * len);
        position += dp * weight;
        // Scales the turn by easing from no turn towards it. Turns are multiplied one after
        // another and not averaged, so a weight of 0.5 adds about half of this clip's turn.
        rotation = Quaternion.Normalize(rotation * Quaternion.Lerp(Quaternion.Identity, BoneTrack.Align(Quaternion.Identity, dr), weight));
    }

    /// <summary>The root's travel and turn between two play times, in the axes it had at the first, across loops.</summary>
    internal static (Vector3 Position, Quaternion Rotation) RootDelta(ClipBinding clip, float from, float to)
    {
        if (to < from)
        {
            // Works out the forward motion and inverts it. The travel is negated and turned by the
            // inverse rotation, because the result must be in the axes at the later time, where
            // backward play starts.
            var (p, r) = RootDelta(clip, to, from);
            var back = Quaternion.Inverse(r);
            return (Vector3.Transform(-p, back), back);
        }
        var len = clip.Length;
        if (clip.Loop == AnimationWrapMode.Clamp)
        {
            return Segment(clip, Math.Clamp(from, 0f, len), Math.Clamp(to, 0f, len));
        }
        var first = MathF.Floor(from / len);
        var last = MathF.Floor(to / len);
        // Inside one loop no wrap or turning point lies between the two times, so a single segment
        // is enough.
        if (first == last)
        {
            return Segment(clip, clip.WrapTime(from), clip.WrapTime(to));
        }
        var position = Vector3.Zero;
        var rotation = Quaternion.Identity;
        void Add((Vector3 P, Quaternion R) d)
        {
            // Each piece is in the axes at its own start, so it is turned by the rotation gathered
            // so far before it is added. The pieces must therefore be added in play order.
            position += Vector3.Transform(d.P, rotation);
            rotation = Quaternion.Normalize(rotation * d.R);
        }
        // The segments: to the end of the first loop, whole loops (a bounded number), then into the last.
        Add(SegmentOfLoop(clip, from - first * len, len, (int)first));
        // From 1.5 to 4.5 in a 2-second clip, first is 0 and last is 2: the pieces are 1.5 to 2,
        // one whole loop, and 0 to 0.5. Whole loops beyond the limit are left out of the travel.
        var whole = Math.Min((int)(last - first) - 1, MaxEventCycles);
        for (var k = 1; k <= whole; k++)
        {
            Add(SegmentOfLoop(clip, 0f, len, (int)first + k));
        }
        Add(SegmentOfLoop(clip, 0f, to - last * len, (int)last));
        return (position, rotation);
    }

    /// <summary>A piece of one loop; ping-pong loops run backwards every other time.</summary>
    private static (Vector3, Quaternion) SegmentOfLoop(ClipBinding clip, float a, float b, int loop)
    {
        // Testing the lowest bit also works for negative loop numbers, where a remainder would be
        // -1. In an odd loop of a 2-second clip, the piece from 0.5 to 1 is read from 1.5 back to
        // 1.
        if (clip.Loop == AnimationWrapMode.PingPong && (loop & 1) == 1)
        {
            var len = clip.Length;
            return Segment(clip, len - a, len - b);
        }
        return Segment(clip, a, b);
    }

    /// <summary>
    /// Answers the motion from a to b relative to the root's pose at a. The end may lie before the
    /// start, which is how ping-pong loops run backwards.
    /// </summary>
    private static (Vector3, Quaternion) Segment(ClipBinding clip, float a, float b)
    {
        var c = clip.Clip;
        var pa = c.RootPositionAt(a);
        var pb = c.RootPositionAt(b);
        var ra = c.RootRotationAt(a);
        var rb = c.RootRotationAt(b);
        // Mirrored before the difference is taken, so travel and turn both come out in the
        // mirrored axes.
        if (clip.Mirrored)
        {
            pa = ClipBinding.MirrorPosition(pa);
            pb = ClipBinding.MirrorPosition(pb);
            ra = ClipBinding.MirrorRotation(ra);
            rb = ClipBinding.MirrorRotation(rb);
        }
        var inverse = Quaternion.Inverse(ra);
        return (Vector3.Transform(pb - pa, inverse), Quaternion.Normalize(inverse * rb));
    }

    /// <summary>
    /// Publishes this evaluation's motion, then lets the move handlers act on it. DeltaPosition is
    /// scaled and turned into world axes, while DeltaRotation stays relative to the object's
    /// present rotation.
    /// </summary>
    private void MoveRoot(Vector3 localDelta, Quaternion turn)
    {
        var t = Transform;
        var rotation = t.Rotation;
        DeltaPosition = Vector3.Transform(localDelta * t.LossyScale, rotation);
        DeltaRotation = turn;
        GameObject.GetComponents(moveHandlers);
        var handled = false;
        for (var i = 0; i < moveHandlers.Count; i++)
        {
            if (moveHandlers[i] is Behaviour { IsActiveAndEnabled: true } b)
            {
                // Set before the call, so a handler that throws still counts as having handled the
                // motion. One enabled handler is enough to hold back the built-in move, whatever
                // ApplyRootMotion says.
                handled = true;
                try
                {
                    moveHandlers[i].OnAnimatorMove();
                }
                catch (Exception e)
                {
                    LogException(e, $"the root motion handler {b.GetType().Name}");
                }
            }
        }
        // The list is reused between calls, and emptying it avoids holding on to the components.
        moveHandlers.Clear();
        if (!handled && ApplyRootMotion)
        {
            ApplyBuiltinRootMotion();
        }
    }

    /// <summary>Moves and turns the object by this evaluation's root motion; a move handler may call it.</summary>
    public void ApplyBuiltinRootMotion()
    {
        if (DeltaPosition == Vector3.Zero && DeltaRotation == Quaternion.Identity)
        {
            return;
        }
        var t = Transform;
        // Uses the deltas without clearing them, so each call moves the object again. The turn
        // goes on the right because it is relative to the object's own axes.
        t.SetPositionAndRotation(t.Position + DeltaPosition, t.Rotation * DeltaRotation);
    }
}
