/*
 * Checks that clips and controllers survive being written to JSON and read back, and that bad text
 * or unsupported content is refused. The round trips write, read and write again, compare the two
 * texts, and then compare chosen members with the source objects. A controller's JSON holds its
 * clips by name, so reading one needs a lookup function that turns a name into a clip.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;

namespace Engine.Tests.Animation;

public sealed class JsonTests
{
    /// <summary>
    /// Mixes bone properties, interpolations, field kinds and event arguments, so that one round
    /// trip covers many forms. An event with an object is left out because writing it throws.
    /// </summary>
    private static AnimationClip Clip()
    {
        var clip = new AnimationClip("wave") { FrameRate = 24f, WrapMode = AnimationWrapMode.PingPong, Length = 1.5f };
        clip.Add(BoneTrack.Rotations("RightUpperArm", [(0f, Quaternion.Identity), (0.75f, MathX.Euler(0, 0, 70)), (1.5f, Quaternion.Identity)], CurveInterpolation.Cubic));
        clip.Add(BoneTrack.Vectors("Hips", BoneProperty.Position, [(0f, new Vector3(0, 1, 0)), (1.5f, new Vector3(0, 0.98f, 0))]));
        clip.Add(BoneTrack.Vectors("Head", BoneProperty.Scale, [(0f, Vector3.One)], CurveInterpolation.Constant));
        // Tangents of 2 and 0.5 bend the curve between its keys, so losing them would change the
        // value sampled later.
        clip.Add(new FieldTrack("Panel", "CanvasGroup", "Alpha", FieldKind.Float, new AnimationCurve(CurveInterpolation.Cubic, new Keyframe(0, 0, 0, 2), new Keyframe(1, 1, 0.5f, 0))));
        clip.Add(new FieldTrack("", "Sky", "tint", FieldKind.Color, AnimationCurve.LinearRamp(0, 0, 1, 1), AnimationCurve.LinearRamp(0, 0, 1, 1), AnimationCurve.LinearRamp(0, 1, 1, 0), AnimationCurve.LinearRamp(0, 1, 1, 1)));
        clip.Add(AnimationEvent.Call(0.1f, "Step"));
        clip.Add(AnimationEvent.WithString(0.2f, "CallEvent", "open"));
        clip.Add(AnimationEvent.WithFloat(0.3f, "Volume", 0.5f));
        clip.Add(AnimationEvent.WithInt(0.4f, "Level", 3));
        // Root motion has no bone name and is kept apart from the bone tracks, so it needs its own
        // check after reading.
        clip.RootPosition = BoneTrack.Vectors("", BoneProperty.Position, [(0f, Vector3.Zero), (1.5f, new Vector3(0, 0, 1))]);
        clip.RootRotation = BoneTrack.Rotations("", [(0f, Quaternion.Identity), (1.5f, MathX.Euler(0, 30, 0))]);
        return clip;
    }

    [Fact]
    public void AClipRoundTripsThroughJson()
    {
        var clip = Clip();
        var json = AnimationJson.WriteClip(clip);
        var back = AnimationJson.ReadClip(json);
        // Equal texts show that reading lost nothing that was written. They cannot show a member
        // the writer left out both times, which is why the comparisons with the source follow.
        Assert.Equal(json, AnimationJson.WriteClip(back));
        Assert.Equal((clip.Name, clip.FrameRate, clip.WrapMode, clip.Length), (back.Name, back.FrameRate, back.WrapMode, back.Length));
        Assert.Equal(clip.BoneTracks.Select(t => (t.Bone, t.Property, t.Interpolation)), back.BoneTracks.Select(t => (t.Bone, t.Property, t.Interpolation)));
        // Sampled between keys and compared without tolerance, so the key values must come back as
        // the very same floats.
        Assert.Equal(clip.BoneTracks[0].SampleRotation(0.4f), back.BoneTracks[0].SampleRotation(0.4f));
        Assert.Equal(clip.FieldTracks[0].Curves[0].Evaluate(0.3f), back.FieldTracks[0].Curves[0].Evaluate(0.3f));
        Assert.Equal(FieldKind.Color, back.FieldTracks[1].Kind);
        Assert.Equal(
            clip.Events.Select(e => (e.Time, e.FunctionName, e.Argument, e.StringParameter, e.FloatParameter, e.IntParameter)),
            back.Events.Select(e => (e.Time, e.FunctionName, e.Argument, e.StringParameter, e.FloatParameter, e.IntParameter)));
        Assert.Equal(clip.RootRotation!.SampleRotation(1f), back.RootRotation!.SampleRotation(1f));
        // Null means that validation found nothing to complain about.
        Assert.Null(back.Validate());
    }

    [Fact]
    public void AControllerRoundTripsThroughJsonWithItsClipsByName()
    {
        // Empty clips are enough, since the controller's JSON refers to them by name.
        var idle = new AnimationClip("idle");
        var walk = new AnimationClip("walk");
        var c = new AnimatorController("character")
            .AddParameter("speed", AnimatorParameterType.Float, 0.25f)
            .AddParameter("Jump", AnimatorParameterType.Trigger)
            .AddParameter("crouch", AnimatorParameterType.Bool, 1f);
        var base0 = c.AddLayer("Base");
        base0.IKPass = true;
        // Names a state that is added further down, and not the first one, so falling back to the
        // first state would change the text.
        base0.DefaultState = "idle";
        var move = base0.AddState("moving");
        move.Tag = "moving";
        move.Tree = new BlendTree(BlendTreeType.Freeform2D, "speed", "speed").Add(idle, Vector2.Zero).Add(walk, new Vector2(0, 1), 1.2f);
        move.SpeedParameter = "speed";
        move.Mirror = true;
        move.CycleOffset = 0.5f;
        move.WriteDefaults = false;
        var idleState = base0.AddState("idle", idle);
        // The settings below are put on the transition that When returns, so that each has to pass
        // through the JSON.
        var t = idleState.AddTransition("moving").When("speed", AnimatorConditionMode.Greater, 0.1f);
        t.HasExitTime = true;
        t.ExitTime = 0.8f;
        t.HasFixedDuration = false;
        t.Duration = 0.3f;
        t.Offset = 0.1f;
        t.InterruptionSource = TransitionInterruptionSource.Destination;
        base0.AddAnyStateTransition("idle").When("Jump", AnimatorConditionMode.If).CanTransitionToSelf = true;
        var upper = c.AddLayer("Upper");
        upper.DefaultWeight = 0.6f;
        upper.Blending = AnimatorLayerBlending.Additive;
        upper.Mask.AddRange(["Spine", "Chest"]);
        upper.AddState("Empty");

        var json = AnimationJson.WriteController(c);
        var clips = new Dictionary<string, AnimationClip> { ["idle"] = idle, ["walk"] = walk };
        // The lookup gives null for a name it does not know, which the reader refuses.
        var back = AnimationJson.ReadController(json, n => clips.GetValueOrDefault(n));
        Assert.Equal(json, AnimationJson.WriteController(back));
        // Same asks for the very object from the lookup, not an equal copy. States keep the order
        // they were added in: moving is 0 and idle is 1.
        Assert.Same(walk, back.Layers[0].States[0].Tree!.Children[1].Clip);
        Assert.Same(idle, back.Layers[0].States[1].Clip);
        Assert.Equal(0.25f, back.Parameters[0].DefaultValue);
        Assert.Equal(TransitionInterruptionSource.Destination, back.Layers[0].States[1].Transitions[0].InterruptionSource);
        Assert.Equal(["Spine", "Chest"], back.Layers[1].Mask);
    }

    /// <summary>
    /// The rows are broken syntax, a bare null, a missing name, an unknown wrap word, a negative
    /// length and a property given as 7.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("""{ "frameRate": 30 }""")]
    [InlineData("""{ "name": "x", "wrap": "sideways" }""")]
    [InlineData("""{ "name": "x", "length": -1 }""")]
    [InlineData("""{ "name": "x", "bones": [ { "bone": "Hips", "property": 7, "times": [0], "values": [0, 0, 0] } ] }""")]
    public void TextThatIsNoClipIsRefusedWithAReason(string json)
    {
        // Throws accepts this exact type alone, so a parser's own exception getting through would
        // fail the test. Callers have one type to catch.
        var e = Assert.Throws<FormatException>(() => AnimationJson.ReadClip(json));
        Assert.False(string.IsNullOrWhiteSpace(e.Message));
    }

    [Fact]
    public void AControllerNamingAnUnknownClipIsRefused()
    {
        var c = new AnimatorController("c");
        c.AddLayer("Base").AddState("s", new AnimationClip("gone"));
        var json = AnimationJson.WriteController(c);
        // Writing works because it needs just the name. The lookup then finds nothing, and the
        // message must quote the clip so that the reader of it knows which one is missing.
        var e = Assert.Throws<FormatException>(() => AnimationJson.ReadController(json, _ => null));
        Assert.Contains("'gone'", e.Message);
    }

    [Fact]
    public void AnEventWithAnObjectCannotBeWritten()
    {
        // An arbitrary object has no JSON form here, so writing throws instead of dropping the
        // argument silently.
        var clip = new AnimationClip("record").Add(AnimationEvent.WithObject(0f, "Take", new object()));
        Assert.Throws<NotSupportedException>(() => AnimationJson.WriteClip(clip));
    }
}
