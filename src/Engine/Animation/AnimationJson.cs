/*
 * Turns clips and animator controllers into indented JSON and back through private data classes
 * that mirror the text's shape, so the runtime types never meet the serializer. Writing copies the
 * object into its data class with the ToData overloads and serializes that; reading parses the
 * text into the data classes, then builds the object through FromData or the loops of
 * ReadController. The checks happen in that second step: Required refuses missing names, Defined
 * refuses unknown enum values, and Clip turns a clip name into a clip. One options object serves
 * both directions, so what is written can be read with the same names.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Clips and controllers as JSON text, so content can keep them as files. A controller names its clips; reading
/// it takes a function that finds a clip by name. Reading refuses text that is not a well-formed clip or
/// controller with a <see cref="FormatException"/> that says what is wrong; a clip that reads but cannot be
/// played (a key that is not a number) is reported when an animator binds it. Events with an object argument
/// cannot be written. Any thread.
/// </summary>
public static class AnimationJson
{
    /// <summary>
    /// Both directions must share these options: they set the camel-case property and enum names,
    /// so IkPass is "ikPass" in the text. Null properties are left out, while zeros and false are
    /// still written. Renaming a data class property or an enum member therefore changes the file
    /// format.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
        // Curves may hold values a broken tool wrote; they are read as they are and refused at binding.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public static string WriteClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // ToData builds the whole copy before serializing begins, so an event with an object
        // argument throws NotSupportedException before any text exists.
        return JsonSerializer.Serialize(ToData(clip), Options);
    }

    /// <exception cref="FormatException">The text is not a clip.</exception>
    public static AnimationClip ReadClip(string json) => FromData(Parse<ClipData>(json, "clip"));

    /// <summary>
    /// States and blend children are written with the names of their clips, not their keys; the
    /// clips have to be saved separately with WriteClip and be findable under the same names when
    /// the controller is read.
    /// </summary>
    public static string WriteController(AnimatorController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        var data = new ControllerData
        {
            Name = controller.Name,
            Parameters = controller.Parameters.Select(p => new ParameterData { Name = p.Name, Type = p.Type, Default = p.DefaultValue }).ToList(),
            Layers = controller.Layers.Select(l => new LayerData
            {
                Name = l.Name,
                Weight = l.DefaultWeight,
                Blending = l.Blending,
                Mask = l.Mask.Count == 0 ? null : l.Mask.ToList(),
                IkPass = l.IKPass,
                DefaultState = l.DefaultState,
                States = l.States.Select(ToData).ToList(),
                AnyState = l.AnyStateTransitions.Count == 0 ? null : l.AnyStateTransitions.Select(ToData).ToList(),
            }).ToList(),
        };
        return JsonSerializer.Serialize(data, Options);
    }

    /// <exception cref="FormatException">The text is not a controller, or names a clip <paramref name="findClip"/> does not know.</exception>
    public static AnimatorController ReadController(string json, Func<string, AnimationClip?> findClip)
    {
        ArgumentNullException.ThrowIfNull(findClip);
        // The whole text is parsed before the first clip is looked up, so malformed JSON fails
        // without findClip being called.
        var data = Parse<ControllerData>(json, "controller");
        var controller = new AnimatorController(Required(data.Name, "controller name"));
        // A list missing from the text counts as empty here and in the loops below, which is what
        // lets the writer leave out empty ones.
        foreach (var p in data.Parameters ?? [])
        {
            controller.AddParameter(Required(p.Name, "parameter name"), Defined(p.Type), p.Default);
        }
        foreach (var l in data.Layers ?? [])
        {
            var layer = controller.AddLayer(Required(l.Name, "layer name"));
            layer.DefaultWeight = l.Weight;
            layer.Blending = Defined(l.Blending);
            layer.IKPass = l.IkPass;
            layer.DefaultState = l.DefaultState;
            layer.Mask.AddRange(l.Mask ?? []);
            foreach (var s in l.States ?? [])
            {
                // A state without a clip name is allowed and gets no clip, but a name that
                // findClip does not know fails the whole read. The lookup runs once per mention,
                // so two states share a clip only if findClip returns the same instance for both.
                var state = layer.AddState(Required(s.Name, "state name"), s.Clip is null ? null : Clip(findClip, s.Clip));
                state.Tag = s.Tag;
                state.Speed = s.Speed;
                state.SpeedParameter = s.SpeedParameter;
                state.Mirror = s.Mirror;
                state.CycleOffset = s.CycleOffset;
                state.WriteDefaults = s.WriteDefaults;
                // Clip and tree are read independently, so a state that has both keeps both.
                if (s.Tree is { } t)
                {
                    var tree = new BlendTree(Defined(t.Type), Required(t.ParameterX, "blend parameter"), t.ParameterY);
                    foreach (var c in t.Children ?? [])
                    {
                        tree.Children.Add(new BlendTreeChild(Clip(findClip, Required(c.Clip, "blend child clip")), c.Threshold, new Vector2(c.X, c.Y), c.TimeScale));
                    }
                    state.Tree = tree;
                }
                // AddRange runs the lazy Select at once, so a bad transition throws here and not
                // when the list is later used.
                state.Transitions.AddRange((s.Transitions ?? []).Select(FromData));
            }
            layer.AnyStateTransitions.AddRange((l.AnyState ?? []).Select(FromData));
        }
        return controller;
    }

    /// <summary>
    /// Gives a non-null data object or throws. Malformed text, an empty string included, raises
    /// JsonException, which is rethrown as FormatException with the cause kept inside. The JSON
    /// literal null parses without error to a null reference, so it is refused separately. A null
    /// string is a caller's mistake and stays an ArgumentNullException.
    /// </summary>
    private static T Parse<T>(string json, string what)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            return JsonSerializer.Deserialize<T>(json, Options) ?? throw new FormatException($"the {what} text is empty");
        }
        catch (JsonException e)
        {
            throw new FormatException($"the {what} text is not valid: {e.Message}", e);
        }
    }

    /// <summary>
    /// Refuses only null, which is what an omitted property reads as; an empty string passes.
    /// </summary>
    private static string Required(string? value, string what) => value ?? throw new FormatException($"the {what} is missing");

    /// <summary>
    /// The enum converter also accepts plain numbers, so a value such as 99 can get through parsing
    /// without matching a member; this check stops it. An omitted property holds its data class
    /// default and is checked the same way.
    /// </summary>
    private static TEnum Defined<TEnum>(TEnum value)
        where TEnum : struct, Enum =>
        Enum.IsDefined(value) ? value : throw new FormatException($"{value} is not a {typeof(TEnum).Name}");

    /// <summary>
    /// Turns a null answer into a FormatException naming the clip; an exception thrown by findClip
    /// itself passes through unchanged.
    /// </summary>
    private static AnimationClip Clip(Func<string, AnimationClip?> findClip, string name) =>
        findClip(name) ?? throw new FormatException($"the clip '{name}' is not known");

    /// <summary>
    /// Length is read through its getter, so a clip whose length was never set is saved with the
    /// computed one. If its last key is at 2 seconds the file says 2, and after reading that length
    /// is fixed: keys added later no longer extend it.
    /// </summary>
    private static ClipData ToData(AnimationClip clip) => new()
    {
        Name = clip.Name,
        FrameRate = clip.FrameRate,
        Length = clip.Length,
        Wrap = clip.WrapMode,
        Bones = clip.BoneTracks.Select(ToData).ToList(),
        Fields = clip.FieldTracks.Count == 0 ? null : clip.FieldTracks.Select(f => new FieldData
        {
            Path = f.Path,
            Component = f.Component,
            Member = f.Member,
            Kind = f.Kind,
            Curves = f.Curves.Select(c => new CurveData { Interpolation = c.Interpolation, Keys = c.Keys.Select(k => new[] { k.Time, k.Value, k.InTangent, k.OutTangent }).ToList() }).ToList(),
        }).ToList(),
        Events = clip.Events.Count == 0 ? null : clip.Events.Select(ToData).ToList(),
        RootPosition = clip.RootPosition is null ? null : ToData(clip.RootPosition),
        RootRotation = clip.RootRotation is null ? null : ToData(clip.RootRotation),
    };

    private static TrackData ToData(BoneTrack t) => new()
    {
        Bone = t.Bone,
        Property = t.Property,
        Interpolation = t.Interpolation,
        Times = t.Times.ToArray(),
        Values = t.Values.ToArray(),
    };

    /// <summary>
    /// Float and Int are written only for the matching argument kind, so an int event with value 0
    /// keeps its 0 while a string event has neither number in its text.
    /// </summary>
    private static EventData ToData(AnimationEvent e) => e.Argument switch
    {
        AnimationEventArgument.Object => throw new NotSupportedException($"event '{e.FunctionName}' hands an object, which a file cannot hold"),
        _ => new EventData
        {
            Time = e.Time,
            Function = e.FunctionName,
            Argument = e.Argument,
            String = e.StringParameter,
            Float = e.Argument == AnimationEventArgument.Float ? e.FloatParameter : null,
            Int = e.Argument == AnimationEventArgument.Int ? e.IntParameter : null,
        },
    };

    private static AnimationClip FromData(ClipData d)
    {
        var clip = new AnimationClip(Required(d.Name, "clip name")) { FrameRate = d.FrameRate, WrapMode = Defined(d.Wrap) };
        // Without a length in the text the clip keeps computing it from its keys and events.
        if (d.Length is { } length)
        {
            // Named literals let NaN and Infinity through parsing. The negated comparison catches
            // NaN, for which length > 0 is false, and checking before the setter makes bad text a
            // FormatException instead of the setter's ArgumentOutOfRangeException.
            if (!(length > 0f) || !float.IsFinite(length))
            {
                throw new FormatException($"clip '{clip.Name}' lasts {length} seconds");
            }
            clip.Length = length;
        }
        foreach (var t in d.Bones ?? [])
        {
            clip.Add(FromData(t));
        }
        foreach (var f in d.Fields ?? [])
        {
            // A key of four numbers is time, value, in tangent, out tangent; [0.5, 2] is the short
            // form, with value 2 at half a second. Any other count, such as three, is refused.
            // ToArray forces the lazy Select, so these errors surface here.
            var curves = (f.Curves ?? []).Select(c => new AnimationCurve(
                (c.Keys ?? []).Select(k => k.Length == 4 ? new Keyframe(k[0], k[1], k[2], k[3]) : k.Length == 2 ? new Keyframe(k[0], k[1]) : throw new FormatException("a curve key has 2 or 4 numbers")),
                Defined(c.Interpolation))).ToArray();
            clip.Add(new FieldTrack(f.Path ?? "", Required(f.Component, "field component"), Required(f.Member, "field member"), Defined(f.Kind), curves));
        }
        foreach (var e in d.Events ?? [])
        {
            var function = Required(e.Function, "event function");
            // A missing argument value falls back to empty text or 0, so an event with only
            // "argument": "int" passes 0. Object is a defined enum member and gets past Defined,
            // hence the last arm that refuses it.
            clip.Add(Defined(e.Argument) switch
            {
                AnimationEventArgument.String => AnimationEvent.WithString(e.Time, function, e.String ?? ""),
                AnimationEventArgument.Float => AnimationEvent.WithFloat(e.Time, function, e.Float ?? 0f),
                AnimationEventArgument.Int => AnimationEvent.WithInt(e.Time, function, e.Int ?? 0),
                AnimationEventArgument.None => AnimationEvent.Call(e.Time, function),
                _ => throw new FormatException($"event '{function}' hands an object, which a file cannot hold"),
            });
        }
        // The property of a root track is not compared here; a rotation track under rootPosition
        // is read and then reported by AnimationClip.Validate.
        clip.RootPosition = d.RootPosition is null ? null : FromData(d.RootPosition);
        clip.RootRotation = d.RootRotation is null ? null : FromData(d.RootRotation);
        return clip;
    }

    /// <summary>
    /// A missing bone name becomes an empty string instead of an error, so a root track can be
    /// written without one.
    /// </summary>
    private static BoneTrack FromData(TrackData t) =>
        new(t.Bone ?? "", Defined(t.Property), t.Times ?? [], t.Values ?? [], Defined(t.Interpolation));

    /// <summary>
    /// The clip is reduced to its name, null when the state has none. The blend tree is copied
    /// child by child, each child's clip again by name.
    /// </summary>
    private static StateData ToData(AnimatorState s) => new()
    {
        Name = s.Name,
        Clip = s.Clip?.Name,
        Tag = s.Tag,
        Speed = s.Speed,
        SpeedParameter = s.SpeedParameter,
        Mirror = s.Mirror,
        CycleOffset = s.CycleOffset,
        WriteDefaults = s.WriteDefaults,
        Tree = s.Tree is not { } tree ? null : new TreeData
        {
            Type = tree.Type,
            ParameterX = tree.ParameterX,
            ParameterY = tree.ParameterY,
            Children = tree.Children.Select(c => new TreeChildData { Clip = c.Clip.Name, Threshold = c.Threshold, X = c.Position.X, Y = c.Position.Y, TimeScale = c.TimeScale }).ToList(),
        },
        Transitions = s.Transitions.Count == 0 ? null : s.Transitions.Select(ToData).ToList(),
    };

    private static TransitionData ToData(AnimatorTransition t) => new()
    {
        Destination = t.Destination,
        Conditions = t.Conditions.Select(c => new ConditionData { Parameter = c.Parameter, Mode = c.Mode, Threshold = c.Threshold }).ToList(),
        HasExitTime = t.HasExitTime,
        ExitTime = t.ExitTime,
        HasFixedDuration = t.HasFixedDuration,
        Duration = t.Duration,
        Offset = t.Offset,
        Interruption = t.InterruptionSource,
        CanTransitionToSelf = t.CanTransitionToSelf,
    };

    private static AnimatorTransition FromData(TransitionData d)
    {
        // The destination stays a name and is not looked up among the states, so a transition may
        // point to a state that comes later in the text.
        var t = new AnimatorTransition(Required(d.Destination, "transition destination"))
        {
            HasExitTime = d.HasExitTime,
            ExitTime = d.ExitTime,
            HasFixedDuration = d.HasFixedDuration,
            Duration = d.Duration,
            Offset = d.Offset,
            InterruptionSource = Defined(d.Interruption),
            CanTransitionToSelf = d.CanTransitionToSelf,
        };
        foreach (var c in d.Conditions ?? [])
        {
            t.Conditions.Add(new AnimatorCondition(Required(c.Parameter, "condition parameter"), Defined(c.Mode), c.Threshold));
        }
        return t;
    }

    /// <summary>
    /// In the data classes, reference properties are nullable so that an omitted one can be told
    /// apart and refused or defaulted by the reading code. Initializers give the value of an
    /// omitted property; changing one changes what existing files mean.
    /// </summary>
    private sealed class ClipData
    {
        public string? Name { get; set; }
        public float FrameRate { get; set; } = 30f;
        /// <summary>
        /// Null means that the clip works out its own length.
        /// </summary>
        public float? Length { get; set; }
        public AnimationWrapMode Wrap { get; set; }
        public List<TrackData>? Bones { get; set; }
        public List<FieldData>? Fields { get; set; }
        public List<EventData>? Events { get; set; }
        public TrackData? RootPosition { get; set; }
        public TrackData? RootRotation { get; set; }
    }

    private sealed class TrackData
    {
        public string? Bone { get; set; }
        public BoneProperty Property { get; set; }
        public CurveInterpolation Interpolation { get; set; } = CurveInterpolation.Linear;
        public float[]? Times { get; set; }
        public float[]? Values { get; set; }
    }

    private sealed class FieldData
    {
        public string? Path { get; set; }
        public string? Component { get; set; }
        public string? Member { get; set; }
        public FieldKind Kind { get; set; }
        public List<CurveData>? Curves { get; set; }
    }

    private sealed class CurveData
    {
        public CurveInterpolation Interpolation { get; set; } = CurveInterpolation.Linear;

        /// <summary>Each key as [time, value, in slope, out slope].</summary>
        public List<float[]>? Keys { get; set; }
    }

    /// <summary>
    /// Argument decides which of the three value properties is read; the others are ignored.
    /// </summary>
    private sealed class EventData
    {
        public float Time { get; set; }
        public string? Function { get; set; }
        public AnimationEventArgument Argument { get; set; }
        public string? String { get; set; }
        public float? Float { get; set; }
        public int? Int { get; set; }
    }

    private sealed class ControllerData
    {
        public string? Name { get; set; }
        public List<ParameterData>? Parameters { get; set; }
        public List<LayerData>? Layers { get; set; }
    }

    private sealed class ParameterData
    {
        public string? Name { get; set; }
        public AnimatorParameterType Type { get; set; }
        public float Default { get; set; }
    }

    private sealed class LayerData
    {
        public string? Name { get; set; }
        /// <summary>
        /// An omitted weight reads as 1; without the initializer it would be 0.
        /// </summary>
        public float Weight { get; set; } = 1f;
        public AnimatorLayerBlending Blending { get; set; }
        public List<string>? Mask { get; set; }
        public bool IkPass { get; set; }
        public string? DefaultState { get; set; }
        public List<StateData>? States { get; set; }
        public List<TransitionData>? AnyState { get; set; }
    }

    /// <summary>
    /// Speed and WriteDefaults need their initializers because the type defaults, 0 and false,
    /// would change a state whose text leaves them out.
    /// </summary>
    private sealed class StateData
    {
        public string? Name { get; set; }
        public string? Clip { get; set; }
        public string? Tag { get; set; }
        public float Speed { get; set; } = 1f;
        public string? SpeedParameter { get; set; }
        public bool Mirror { get; set; }
        public float CycleOffset { get; set; }
        public bool WriteDefaults { get; set; } = true;
        public TreeData? Tree { get; set; }
        public List<TransitionData>? Transitions { get; set; }
    }

    private sealed class TreeData
    {
        public BlendTreeType Type { get; set; }
        public string? ParameterX { get; set; }
        public string? ParameterY { get; set; }
        public List<TreeChildData>? Children { get; set; }
    }

    /// <summary>
    /// X and Y are the two parts of the child's blend position, held as plain properties because
    /// the serializer skips public fields, which is how Vector2 stores them.
    /// </summary>
    private sealed class TreeChildData
    {
        public string? Clip { get; set; }
        public float Threshold { get; set; }
        public float X { get; set; }
        public float Y { get; set; }
        public float TimeScale { get; set; } = 1f;
    }

    /// <summary>
    /// A transition that gives only its destination reads as having no exit time, no conditions and
    /// a fixed duration of 0. ExitTime is then 1, though HasExitTime is false.
    /// </summary>
    private sealed class TransitionData
    {
        public string? Destination { get; set; }
        public List<ConditionData>? Conditions { get; set; }
        public bool HasExitTime { get; set; }
        public float ExitTime { get; set; } = 1f;
        public bool HasFixedDuration { get; set; } = true;
        public float Duration { get; set; }
        public float Offset { get; set; }
        public TransitionInterruptionSource Interruption { get; set; }
        public bool CanTransitionToSelf { get; set; }
    }

    private sealed class ConditionData
    {
        public string? Parameter { get; set; }
        public AnimatorConditionMode Mode { get; set; }
        public float Threshold { get; set; }
    }
}
