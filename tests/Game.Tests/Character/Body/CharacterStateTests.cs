/*
 * Exercises the behaviour states by calling their OnEnter, OnExit and Evaluate directly, without
 * letting a director choose them. State binds a new state to a body's director and wakes it; the
 * effects are then read from the body's flags, from the root's LastCrossFade and from the
 * RecordingPuppeteer's log. Fall_ChState.Evaluate is given frame numbers and times by hand, since
 * its answer depends on earlier calls. The mining sequence needs the host's steps to advance.
 */
using System.Numerics;
using Game.Character;
using Game.Character.Body.States;
using Morik.StateMachine;
using Morik.StateMachine.Core.Runtime;

namespace Game.Tests.Character.Body;

/// <summary>The character's behaviour states: action words at entry, animation order, the fall distance and the timed sequences.</summary>
public sealed class CharacterStateTests
{
    /// <summary>
    /// The director and the start words must be set before Awake, and the body needs a director, so
    /// this suits an owner and not a started copy, whose director is removed.
    /// </summary>
    private static T State<T>(BaseCharacter body, string start = "")
        where T : BaseChState, new()
    {
        var state = new T { director = body.Director, startAction = start };
        state.Awake();
        return state;
    }

    /// <summary>
    /// In the second row the space stays part of the word, so " FootIKOff" matches nothing and the
    /// weight keeps the recorder's initial 0.5. Empty pieces between commas are ignored.
    /// </summary>
    [Theory]
    [InlineData("DirToCamOn,FootIKOff", true, 0f)]
    [InlineData("DirToCamOn, FootIKOff", true, 0.5f)]
    [InlineData("", false, 0.5f)]
    [InlineData(",,FootIKOff,", false, 0f)]
    public void StartWordsAreSplitAtEveryCommaWithoutTrimming(string words, bool facesCamera, float foot)
    {
        using var kit = new CharacterKit();
        var (_, body) = BodyKit.Person(kit, withAnimator: false);
        var puppeteer = body.GameObject.AddComponent<RecordingPuppeteer>();
        body.Puppeteer = puppeteer;
        State<Anim_ChState>(body, words).OnEnter();
        Assert.Equal(facesCamera, body.FacesCamera);
        Assert.Equal(foot, puppeteer.FootIKWeight);
    }

    [Fact]
    public void IdlePlaysBeforeItsStartWordsAndAnAnimStatePlaysAfterThem()
    {
        using var kit = new CharacterKit();
        var (root, body) = BodyKit.Person(kit, withAnimator: false);
        var puppeteer = body.GameObject.AddComponent<RecordingPuppeteer>();
        // With the root known, the recorder notes the last cross-fade at the moment of each foot
        // change, which is how the order of animation and words becomes visible.
        puppeteer.Root = root;
        body.Puppeteer = puppeteer;

        var idle = State<Idle_ChState>(body, "FootIKOn");
        idle.OnEnter();
        Assert.True(body.IdleFlag);
        idle.OnExit();
        Assert.False(body.IdleFlag);

        var wave = State<Anim_ChState>(body, "FootIKOff");
        wave.AnimName = "wave";
        wave.FadeTime = 0.2f;
        wave.OnEnter();
        Assert.Equal("wave", root.LastCrossFade);
        // Idle had already faded when its word ran, so the first entry says "after idle". The
        // second says so too, because the wave's word ran before its own fade replaced idle.
        Assert.Equal(["foot 1 after idle", "foot 0 after idle"], puppeteer.Log);
    }

    [Theory]
    [InlineData(1, "slide-run", "slide-run")]
    [InlineData(2, "slide-run", "slide-run")]
    [InlineData(3, "slide-run", "slide-run")]
    [InlineData(1, "kick", "kick")]
    [InlineData(1, "FallingIdle", null)]
    [InlineData(1, "swim-idle", null)]
    [InlineData(2, "FallingIdle", "FallingIdle")]
    public void AClipsMovePlaysThroughTheRootHoweverDeepItsBodySits(int depth, string move, string? played)
    {
        using var kit = new CharacterKit();
        var root = kit.Person();
        var parent = root.Transform;
        // Puts depth - 1 objects between root and model: depth 1 leaves the model directly under
        // the root, and depth 3 adds two.
        for (var i = 1; i < depth; i++)
        {
            var point = new Engine.Core.GameObject("point " + i);
            point.Transform.SetParent(parent, false);
            parent = point.Transform;
        }

        var model = new Engine.Core.GameObject("Figure");
        model.Transform.SetParent(parent, false);
        model.AddComponent<StateMachineDirector>();
        var body = root.AdoptBody(model);
        var state = State<Anim_ChState>(body);
        state.AnimName = move;
        state.FadeTime = 0.1f;
        state.OnEnter();
        // An adopted body (right under the root) falls and swims by its own controller; a model two levels down
        // plays everything by name, as it always has.
        Assert.Equal(played, root.LastCrossFade);
    }

    [Fact]
    public void MoveReportsCanMoveAboveATenthOfSpeed()
    {
        using var kit = new CharacterKit();
        var (_, body) = BodyKit.Person(kit, withAnimator: false);
        var move = State<Move_ChState>(body);
        // The limit itself does not count as moving; the speed has to be above 0.1.
        body.speed = 0.1f;
        Assert.False(move.CanMove);
        body.speed = 0.11f;
        Assert.True(move.CanMove);
    }

    /// <summary>Frames of 1/60 s: a body dropping at 2 m/s over a 1.5 m gap.</summary>
    [Theory]
    [InlineData(5, 0f)]
    [InlineData(8, 0f)]
    [InlineData(10, 1.5f)]
    [InlineData(30, 1.5f)]
    public void ADropCountsAsAFallOnlyAfterFifteenHundredths(int frames, float distance)
    {
        var fall = new Fall_ChState();
        var result = -1f;
        // One Evaluate for each frame keeps the drop unbroken. Frame 8 is at 0.133 s, still under
        // 0.15, so the distance is 0; frame 10 is at 0.167 s and the ground distance of 1.5 comes
        // through.
        for (var f = 0; f <= frames; f++)
        {
            result = fall.Evaluate(f, f / 60f, -2f, isFalling: false, onLadder: false, waterBelow: false, groundDistance: 1.5f);
        }

        Assert.Equal(distance, result);
    }

    [Fact]
    public void AFallRestingForMoreThanThreeTenthsEndsAndAStaleStartDoesNotCarryOver()
    {
        var fall = new Fall_ChState();
        var result = -1f;
        // The state is flagged as falling but hardly moves. Frame 17 is at 0.283 s, within the 0.3
        // s allowed, so the ground distance is still reported; by frame 20, at 0.333 s, the fall
        // is over.
        for (var f = 0; f <= 17; f++)
        {
            result = fall.Evaluate(f, f / 60f, -0.05f, true, false, false, 0.4f);
        }

        Assert.Equal(0.4f, result);
        for (var f = 18; f <= 20; f++)
        {
            result = fall.Evaluate(f, f / 60f, -0.05f, true, false, false, 0.4f);
        }

        Assert.Equal(0f, result);

        // Asked again much later: the old time does not count, the drop must last 0.15 s anew.
        Assert.Equal(0f, fall.Evaluate(100, 100 / 60f, -2f, false, false, false, 1.5f));
        Assert.Equal(0f, fall.Evaluate(101, 101 / 60f, -2f, false, false, false, 1.5f));
        // Measured from frame 101 this would be 1.65 s of dropping, but the frames between were
        // not asked for, so timing begins again and the result is 0.
        Assert.Equal(0f, fall.Evaluate(200, 200 / 60f, -2f, false, false, false, 1.5f));
    }

    /// <summary>
    /// The ground is given as 2 m away in each row, so neither 0 nor float.MaxValue can be that
    /// distance passed through. The ladder wins even while falling.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, 0f)]
    [InlineData(true, true, false, 0f)]
    [InlineData(true, false, true, float.MaxValue)]
    [InlineData(false, false, false, 0f)]
    public void OnALadderOrSupportedTheFallDistanceIsZeroAndOverWaterItIsEndless(bool falling, bool ladder, bool water, float distance)
    {
        var fall = new Fall_ChState();
        Assert.Equal(distance, fall.Evaluate(1, 1f, falling ? -3f : 0f, falling, ladder, water, 2f));
    }

    [Fact]
    public void EnteringTheFallPushesDownOnceAndSetsTheFlagUntilExit()
    {
        using var kit = new CharacterKit();
        // The rigidbody is added through the before hook, ahead of the step that starts the body,
        // so it is already there at startup.
        var (root, body) = BodyKit.Person(kit, withAnimator: false, before: net => net.GameObject.AddComponent<Engine.Physics.Rigidbody>());
        var rb = root.GetComponent<Engine.Physics.Rigidbody>()!;
        // With gravity off and no step between the readings, the 2 m/s change can come only from
        // entering the state.
        rb.UseGravity = false;
        var fall = State<Fall_ChState>(body);
        var before = rb.Velocity;
        fall.OnEnter();
        Assert.True(body.falling);
        Assert.Equal(before.Y - 2f, rb.Velocity.Y, 3);
        fall.OnExit();
        Assert.False(body.falling);
    }

    [Fact]
    public void LeavingMiningEarlyStopsTheSequenceBeforeTheLoop()
    {
        using var kit = new CharacterKit();
        var (root, body) = BodyKit.Person(kit, withAnimator: false);
        var mine = State<Mine_ChState>(body);
        mine.OnEnter();
        Assert.Equal("GroundMine_start", root.LastCrossFade);
        // Half a second passes, so the sequence is left while its start clip is still the last one
        // played.
        kit.Test.Step(0.25);
        kit.Test.Step(0.25);
        mine.OnExit();
        // Eight steps are more than the five that carry an uninterrupted sequence to its loop
        // below, so a sequence still running after OnExit would show here.
        kit.Test.Steps(8);
        Assert.Equal("GroundMine_start", root.LastCrossFade);

        mine.OnEnter();
        kit.Test.Steps(5);
        Assert.Equal("GroundMine_loop", root.LastCrossFade);
        mine.OnExit();
    }

    [Fact]
    public void TheStatesAreKnownToClipsByTheirClassNames()
    {
        // Lookup is by the full name including the namespace, so renaming or moving a state class
        // changes the key by which it is found.
        Assert.Equal(typeof(Fall_ChState), StateClassRegistry.Find(typeof(Fall_ChState).FullName));
        Assert.Equal(typeof(Craft_ChState), StateClassRegistry.Find(typeof(Craft_ChState).FullName));
        Assert.True(typeof(NodeState).IsAssignableFrom(typeof(Idle_ChState)));
        _ = Vector3.Zero;
    }
}
