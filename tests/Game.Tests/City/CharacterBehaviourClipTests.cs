/*
 * Checks the character's behaviour clip at three levels: its JSON text, the state machine built
 * from it on a bare body, and the city's own person driven by keys. The text tests compare
 * declared values and animation names with what the director and the figure's controller expect.
 * The table-driven test sets public values on a director and steps a TestHost between them. The
 * city tests take host and scene from CityFixtureTests, create the own person, let time pass and
 * then read the director's state, so their results depend on the order and number of steps.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Input;
using Game.Character;
using Game.Content.City;
using Game.Content.Humanoid;
using Game.Core.Shared;
using Game.Tests.Core;
using Morik.StateMachine;
using Morik.StateMachine.Core.Data;

namespace Game.Tests.City;

/// <summary>The character's behaviour clip: what it declares, that the figure can play each of its animations, and its moves between states.</summary>
[Trait("Group", "city")]
public sealed class CharacterBehaviourClipTests
{
    [Fact]
    public void TheClipDeclaresTheBodysPublicValuesWithTheirKinds()
    {
        var json = JsonNode.Parse(CharacterBehaviourClip.Text())!.AsObject();
        // The kind is stored as a number and cast to ParamType. ToDictionary throws on a repeated
        // name, so a value declared twice fails here, and one that is missing fails at the lookups
        // below.
        var declared = json["publicParams"]!.AsArray().ToDictionary(p => (string)p!["name"]!, p => (ParamType)(int)p!["type"]!);
        Assert.Equal(ParamType.Float, declared["Speed"]);
        foreach (var flag in new[] { "crouch", "motion", "mining", "crafting", "swim", "slopeSlide" })
        {
            Assert.Equal(ParamType.Bool, declared[flag]);
        }
        foreach (var trigger in new[] { "Jump", "Slide", "flatFall", "football_kick" })
        {
            Assert.Equal(ParamType.Trigger, declared[trigger]);
        }
    }

    [Fact]
    public void EveryAnimationTheClipPlaysIsAStateOfTheFiguresController()
    {
        // The names are checked against the controller of the first look only, in its first layer.
        var controller = HumanoidController.Create(HumanoidClips.For(HumanoidLook.All[0]));
        var layer = controller.Layers[0];
        var json = JsonNode.Parse(CharacterBehaviourClip.Text())!.AsObject();
        // Idle is put in by hand, so the figure must have that state even if no node of the clip
        // names it.
        var names = new List<string> { "idle" };
        foreach (var node in json["root"]!["nodes"]!.AsArray())
        {
            // A node's state is itself JSON held in a string, so it is parsed a second time to
            // reach AnimName. Nodes without a state or without an animation are skipped.
            if (node!["state"] is { } state && JsonNode.Parse((string)state!)!["AnimName"] is { } anim)
            {
                names.Add((string)anim!);
            }
        }
        // Keeps the next check from passing on nothing: if the loop found no animations, the list
        // would hold idle alone.
        Assert.Contains("jump-run", names);
        Assert.All(names, n => Assert.True(layer.FindState(n) is not null, $"the figure has no state '{n}'"));
    }

    /// <summary>Steps of (speed, action, seconds) and the state the clip is in after each.</summary>
    public static TheoryData<string, string[]> Runs => new()
    {
        { "walk then stop", ["speed 0.5:move", "speed 0:idle"] },
        { "jump from a walk, fall, land, walk on", ["speed 0.8:move", "Jump:jump", "wait 0.4:fall", "wait 0.4:land", "wait 0.3:move"] },
        { "jump standing, land, stand", ["Jump:standing jump", "wait 0.4:fall", "wait 0.4:land", "wait 0.6:idle"] },
        { "crouch, walk crouched, stand up and walk on", ["crouch on:crouch", "speed 0.4:crouch", "crouch off:move", "speed 0:idle"] },
        { "jump out of a crouch", ["crouch on:crouch", "Jump:jump"] },
        { "slide at a run, then run on", ["speed 0.9:move", "Slide:slide", "wait 0.9:move"] },
        { "mine and stop", ["mining on:mine", "mining off:idle"] },
        { "a slide needs a run", ["Slide:idle"] },
    };

    /// <summary>
    /// The steps of a row run on one director, so each starts from the state the previous one left;
    /// the first starts from idle. A row can also demand that nothing happens: "Slide:idle" sends
    /// the trigger without speed and expects the clip to stay where it was.
    /// </summary>
    [Theory]
    [MemberData(nameof(Runs))]
    public void TheClipMovesBetweenTheStatesThePlayerAsksFor(string what, string[] steps)
    {
        using var test = new TestHost();
        var go = new GameObject("body");
        var director = go.AddComponent<StateMachineDirector>();
        director.clip = CharacterBehaviourClip.Build();
        var body = go.AddComponent<BaseCharacter>();
        // Two steps pass before the first look at the director; by then it must have its runtime
        // and rest in idle, or the steps below would start from an unknown state.
        test.Step(0.02);
        test.Step(0.02);
        Assert.True(director.runtime is not null, what);
        Assert.Equal(CharacterBehaviourClip.Idle, director.CurrentState);
        foreach (var step in steps)
        {
            // Splits at the first colon: "speed 0.5:move" gives the action "speed 0.5" and the
            // expected state "move".
            var (action, expected) = (step[..step.IndexOf(':')], step[(step.IndexOf(':') + 1)..]);
            var parts = action.Split(' ');
            // Time that passes after an action before the state is read; only a "wait" action
            // replaces it.
            var wait = 0.1f;
            switch (parts[0])
            {
                case "speed":
                    // The speed goes to the body as well as to the clip's public value, so the two
                    // agree while the clip runs. The invariant culture keeps "0.5" readable on a
                    // machine that writes decimals with a comma.
                    body.speed = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                    director.SetPublicFloat("Speed", body.speed);
                    break;
                case "wait":
                    wait = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                    break;
                // These actions are a single word, so they must be caught before the default case,
                // which reads parts[1].
                case "Jump" or "Slide":
                    director.SetPublicTrigger(parts[0], 0.1f);
                    break;
                // Any other first word is taken as the name of a bool value: "crouch on" sets
                // crouch to true, and a second word other than "on" sets false.
                default:
                    director.SetPublicBool(parts[0], parts[1] == "on");
                    break;
            }
            // Steps of 0.02 s until the wait is used up: about five for the default 0.1 s, about
            // twenty for "wait 0.4". The sum is in floats, so rounding may add a step; expected
            // states should not hang on a single step.
            for (var t = 0f; t < wait; t += 0.02f)
            {
                test.Step(0.02);
            }
            // Assert.True with a message is used so that a failure names the row and the action,
            // which a plain comparison of the two states would not.
            Assert.True(expected == director.CurrentState, $"{what}: after '{action}' the clip is in '{director.CurrentState}', not '{expected}'");
        }
    }

    /// <summary>
    /// Follows one press of Space from key to clip to physics: the body must leave the ground, pass
    /// through the standing jump and the landing, and come back to the same height in idle.
    /// </summary>
    [Fact]
    public void TheOwnPersonInTheCityJumpsThroughItsBehaviourClip()
    {
        var (host, city) = CityFixtureTests.City();
        using (host)
        {
            Assert.NotNull(ShareResource.IfPresent?.characterStateMachineClip);
            var (person, keys) = CityFixtureTests.OwnPerson(host, city, CityScene.StartPoint);
            // Half a second lets the person settle, so that the height read below is the resting
            // one and the clip is in idle.
            CityFixtureTests.Run(host, 0.5);
            var walker = person.GetComponent<CityWalker>()!;
            var director = walker.Body!.Director;
            Assert.NotNull(director);
            Assert.Equal(CharacterBehaviourClip.Idle, director!.CurrentState);
            var ground = person.Position.Y;

            // The key is down for exactly one step, so the person makes one jump and is not asked
            // for another after landing.
            keys.Press(KeyCode.Space);
            host.Step(1.0 / 30);
            keys.Release(KeyCode.Space);
            var highest = ground;
            var states = new HashSet<string?>();
            // Sixty steps of 1/30 s are two seconds, which must hold the whole jump and the return
            // to idle. States are gathered at each step because the jump and the landing are over
            // by the end; the set keeps neither their order nor their length.
            for (var i = 0; i < 60; i++)
            {
                host.Step(1.0 / 30);
                highest = MathF.Max(highest, person.Position.Y);
                states.Add(director.CurrentState);
            }
            Assert.True(highest > ground + 0.5f, $"the person rose {highest - ground} m");
            Assert.Contains(CharacterBehaviourClip.StandJump, states);
            Assert.Contains(CharacterBehaviourClip.Land, states);
            Assert.Equal(ground, person.Position.Y, 2);
            Assert.Equal(CharacterBehaviourClip.Idle, director.CurrentState);
        }
    }

    [Fact]
    public void TheOwnPersonWithNoGroundUnderItFallsUnderGravityAndLandsThroughItsBehaviourClip()
    {
        var (host, city) = CityFixtureTests.City();
        using (host)
        {
            // Three metres over the pavement at the start: nothing holds the body but the physics.
            var (person, _) = CityFixtureTests.OwnPerson(host, city, CityScene.StartPoint + new Vector3(0, 3f, 0));
            // One step runs before the body and its director are read, as the line below takes
            // both to be present.
            host.Step(1.0 / 30);
            var director = person.GetComponent<CityWalker>()!.Body!.Director!;
            var states = new List<string?>();
            var lowestSpeed = 0f;
            // 75 steps are 2.5 s. A free fall of 3 m takes about 0.78 s (the root of 2 * 3 /
            // 9.81), which leaves time for the landing and the return to idle.
            for (var i = 0; i < 75; i++)
            {
                host.Step(1.0 / 30);
                // Downward speed is negative, so the minimum keeps the fastest moment of the fall.
                lowestSpeed = MathF.Min(lowestSpeed, person.RigidBody!.Velocity.Y);
                // Only changes are recorded, so the list is the path through the states: fall,
                // fall, land, idle becomes fall, land, idle.
                if (states.Count == 0 || states[^1] != director.CurrentState)
                {
                    states.Add(director.CurrentState);
                }
            }

            // From 3 m under 9.81 m/s²: about 7.7 m/s at the ground.
            Assert.InRange(lowestSpeed, -8.5f, -6.5f);
            // IndexOf gives -1 for a state that never came. The check on fell rules that out for
            // the fall, and a missing landing fails too, as -1 is not greater than fell.
            var fell = states.IndexOf(CharacterBehaviourClip.Fall);
            Assert.True(fell >= 0 && states.IndexOf(CharacterBehaviourClip.Land) > fell, $"states: {string.Join(", ", states)}");
            Assert.Equal(CharacterBehaviourClip.Idle, director.CurrentState);
            Assert.True(person.Footing.IsGrounded);
            Assert.Equal(CityScene.StartPoint.Y, person.Position.Y, 1);
        }
    }

    /// <summary>
    /// Presses the same key twice. After each press the key is released and half a second passes,
    /// so a crouch that lasted only while the key was down would fail the first half, and one that
    /// could not be left would fail the second.
    /// </summary>
    [Fact]
    public void TheCrouchButtonTogglesTheCrouchThroughTheClipAndSlowsTheWalk()
    {
        var (host, city) = CityFixtureTests.City();
        using (host)
        {
            var (person, keys) = CityFixtureTests.OwnPerson(host, city, CityScene.StartPoint);
            CityFixtureTests.Run(host, 0.5);
            var walker = person.GetComponent<CityWalker>()!;
            var director = walker.Body!.Director!;
            // The standing pace is measured, not written down, so the test holds for any walking
            // speed: crouched it must be half of this, and after the second press this again.
            var pace = walker.Speed;

            keys.Press(KeyCode.Z);
            CityFixtureTests.Run(host, 0.1);
            keys.Release(KeyCode.Z);
            CityFixtureTests.Run(host, 0.5);
            Assert.Equal(CharacterBehaviourClip.Crouch, director.CurrentState);
            Assert.True(person.NetworkObject!.GetBool(RootCharacter.CrouchParam, false), "the crouch is replicated");
            Assert.Equal(pace * 0.5f, walker.Speed, 3);

            keys.Press(KeyCode.Z);
            CityFixtureTests.Run(host, 0.1);
            keys.Release(KeyCode.Z);
            CityFixtureTests.Run(host, 0.5);
            Assert.Equal(CharacterBehaviourClip.Idle, director.CurrentState);
            Assert.False(person.NetworkObject!.GetBool(RootCharacter.CrouchParam, false));
            Assert.Equal(pace, walker.Speed, 3);
        }
    }

    [Fact]
    public void TheCityPersonHasALookPivotTheCameraFollows()
    {
        var (host, city) = CityFixtureTests.City();
        using (host)
        {
            var (person, _) = CityFixtureTests.OwnPerson(host, city, CityScene.StartPoint);
            CityFixtureTests.Run(host, 0.5);
            // The pivot is looked up by name under the person. The body and the camera rig must
            // both hold this very object; an equal pivot at the same place would not do, since
            // turning one would not turn the other.
            var pivot = person.Transform.Find("camTarget");
            Assert.NotNull(pivot);
            Assert.Same(pivot, person.Body!.CamTarget);
            Assert.NotNull(person.FollowRig);
            Assert.Same(pivot, person.FollowRig!.Followed);
            Assert.False(person.FollowRig.OwnsPivot, "the body turns the pivot, not the rig");
        }
    }
    [Fact]
    public void TheOwnPersonsTagInFrontOfTheFollowCameraIsNotDrawnAtBannerSize()
    {
        var (host, city) = CityFixtureTests.City();
        using (host)
        {
            var (person, _) = CityFixtureTests.OwnPerson(host, city, CityScene.StartPoint);
            CityFixtureTests.Run(host, 1.0);
            var tag = person.infoPointUI!.Transform;
            var distance = Vector3.Distance(Engine.Rendering.Camera.Main!.Transform.Position, tag.Position);
            // Makes sure the tag really is close to the camera; from far away, the limits on scale
            // and width below would say little about how large it looks.
            Assert.True(distance < 8f, $"the follow camera is near the person: {distance} m");
            Assert.Equal(1f, person.infoPointUI.AppliedScale);
            // Width in metres: the tag's local scale times its unscaled width.
            var width = tag.LocalScale.X * CityScene.TagSize.X;
            Assert.True(width < 1.5f, $"the own tag is {width} m wide {distance} m in front of the camera");
        }
    }
}
