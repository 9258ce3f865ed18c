/*
 * Runs small physics scenes until bodies settle or an overlap stands unheard, then changes one
 * thing and checks what the following steps report. Each test builds its own PhysicsScene and
 * advances it with Run. Most attach a TriggerLog or ContactLog to a game object, which turns
 * engine callbacks into strings such as "enter crate" in call order. The usual order is settle,
 * assert sleep, clear the log, change, step, compare; without the clearing, the calls from
 * settling would mix with those under test.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// A step looks only at what moved: transforms the game moves are found wherever they sit in the tree, a pair of a
/// sleeping body and a trigger is tested again only when one of them is moved, and trigger pairs are kept only for
/// objects that listen.
/// </summary>
public class RestingWorkTests
{
    /// <summary>
    /// Stores kind and partner in one string, so a single list comparison checks the order of the
    /// calls, their number and whom they were about.
    /// </summary>
    private sealed class TriggerLog : Behaviour, ITriggerReceiver
    {
        public readonly List<string> Calls = [];

        public void OnTriggerEnter(Collider other) => Calls.Add("enter " + other.GameObject.Name);

        public void OnTriggerStay(Collider other) => Calls.Add("stay " + other.GameObject.Name);

        public void OnTriggerExit(Collider other) => Calls.Add("exit " + other.GameObject.Name);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void AStaticColliderMovedLongAfterItSettledIsFoundWhereItWasMoved(int levelsAbove)
    {
        using var scene = new PhysicsScene();
        var top = new GameObject("top");
        var holder = top;
        // With 0 levels the loop does not run and the wall sits on the moved object itself; with 2
        // it hangs under "level 1", under "level 0", under "top".
        for (var i = 0; i < levelsAbove; i++)
        {
            var next = new GameObject("level " + i);
            next.Transform.SetParent(holder.Transform, false);
            holder = next;
        }
        var wall = holder.AddComponent<BoxCollider>();
        // The wall spans z from -2 to 2, so the ray along X at z = 0 hits it. After the move to z
        // = 30 it spans 28 to 32, and only the second ray can hit.
        wall.Size = new Vector3(1f, 4f, 4f);
        scene.Run(1f);
        Assert.True(scene.World.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX, out _, 20f));

        // Moving the object itself or any parent without a collider of its own.
        top.Transform.Position = new Vector3(0f, 0f, 30f);
        // A single fixed step is all the world gets to notice that a long settled collider has
        // moved.
        scene.Run(PhysicsScene.FixedStep);
        Assert.False(scene.World.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX, out _, 20f));
        Assert.True(scene.World.Raycast(new Vector3(-5f, 0f, 30f), Vector3.UnitX, out var hit, 20f));
        Assert.Same(wall, hit.Collider);
    }

    [Fact]
    public void ASleepingBodyInATriggerStaysQuietUntilTheGameMovesTheTriggerAway()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var volume = new GameObject("volume");
        volume.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(3f, 2f, 3f);
        trigger.IsTrigger = true;
        var log = volume.AddComponent<TriggerLog>();
        var rb = scene.Body("crate", new Vector3(0f, 0.5f, 0f), out var crate);
        crate.AddComponent<BoxCollider>();

        // Five seconds let the crate fall asleep. Stays may have followed the enter by then, so
        // only the first entry is compared.
        scene.Run(5f);
        Assert.True(rb.IsSleeping);
        Assert.Equal("enter crate", log.Calls[0]);
        log.Calls.Clear();
        scene.Run(1f);
        Assert.Empty(log.Calls);

        // The trigger is 3 wide, so at x = 20 it spans 18.5 to 21.5 and no longer touches the
        // crate at 0.
        volume.Transform.Position = new Vector3(20f, 0.5f, 0f);
        scene.Run(PhysicsScene.FixedStep);
        Assert.Equal(["exit crate"], log.Calls);
        // The exit is delivered without waking the crate.
        Assert.True(rb.IsSleeping);
    }

    [Fact]
    public void AnOverlapNobodyListensToBeginsWithAnEnterOnceSomeoneListens()
    {
        using var scene = new PhysicsScene();
        var volume = new GameObject("volume");
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(3f);
        trigger.IsTrigger = true;
        var rb = scene.Body("ball", Vector3.Zero, out var ball);
        rb.UseGravity = false;
        // At 0.01 units per second the ball drifts less than 0.01 units in the whole test, so it
        // cannot leave the volume, which reaches 1.5 to each side.
        rb.Velocity = new Vector3(0.01f, 0f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        scene.Run(0.5f);

        // The listener arrives half a second into the overlap. Three steps must then give one
        // enter and two stays: the unheard time must not turn the first call into a stay.
        var log = volume.AddComponent<TriggerLog>();
        scene.Run(3 * PhysicsScene.FixedStep);
        Assert.Equal(["enter ball", "stay ball", "stay ball"], log.Calls);
    }

    /// <summary>
    /// Each row pairs a text for the failure message with an action that gets the volume and its
    /// trigger. Moving the center to z = 10 puts the 3 deep box at 8.5 to 11.5, away from the
    /// crate, while the other two rows leave the shapes overlapping and only forbid the pair.
    /// </summary>
    public static TheoryData<string, Action<GameObject, BoxCollider>> ChangesThatEndASleepingOverlap => new()
    {
        // what the game does to the trigger while the crate in it sleeps
        { "shrunk away from the crate", (_, trigger) => trigger.Center = new Vector3(0f, 0f, 10f) },
        { "put on a layer that passes through", (volume, _) => volume.Layer = 3 },
        { "collision with the crate ignored", (volume, trigger) => PhysicsWorld.Current.IgnoreCollision(trigger, GameObject.Find("crate")!.GetComponent<BoxCollider>()!) },
    };

    [Theory]
    [MemberData(nameof(ChangesThatEndASleepingOverlap))]
    public void ASleepingOverlapEndsWhenTheGameChangesWhatDecidesIt(string change, Action<GameObject, BoxCollider> apply)
    {
        using var scene = new PhysicsScene();
        // Set for every row but needed by the layer row alone: once the volume is on layer 3, it
        // passes through what is on layer 0.
        scene.World.IgnoreLayerCollision(3, 0);
        scene.Ground();
        var volume = new GameObject("volume");
        volume.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(3f, 2f, 3f);
        trigger.IsTrigger = true;
        var log = volume.AddComponent<TriggerLog>();
        var rb = scene.Body("crate", new Vector3(0f, 0.5f, 0f), out var crate);
        crate.AddComponent<BoxCollider>();
        scene.Run(5f);
        Assert.True(rb.IsSleeping);
        log.Calls.Clear();

        // The rows cannot see this scene and reach it through PhysicsWorld.Current and
        // GameObject.Find, so its host has to be current before the action runs.
        scene.Host.MakeCurrent();
        apply(volume, trigger);
        scene.Run(PhysicsScene.FixedStep);

        Assert.True(log.Calls.SequenceEqual(["exit crate"]), change + ": " + string.Join(", ", log.Calls));
    }

    /// <summary>
    /// Every action keeps the crate inside the volume, which spans x from -1.5 to 1.5. The moves
    /// shift it by 0.2 or 0.3, and the push of 0.5 units per second can carry it at most 0.25 in
    /// the half second that follows.
    /// </summary>
    public static TheoryData<string, Action<Rigidbody, GameObject>> WakingsInsideTheTrigger => new()
    {
        // what wakes the sleeping crate in the step that other colliders are told to pass through each other
        { "woken in place", (rb, _) => rb.WakeUp() },
        { "moved by the game within the volume", (_, crate) => crate.Transform.Position += new Vector3(0.2f, 0f, 0f) },
        { "told to move within the volume", (rb, _) => rb.MovePosition(new Vector3(0.3f, 0.5f, 0f)) },
        { "pushed", (rb, _) => rb.Velocity = new Vector3(0.5f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(WakingsInsideTheTrigger))]
    public void ABodyWokenInsideATriggerWhileOtherPairsAreToldToPassThroughStaysInIt(string waking, Action<Rigidbody, GameObject> wake)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var volume = new GameObject("volume");
        volume.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(3f, 2f, 3f);
        trigger.IsTrigger = true;
        var log = volume.AddComponent<TriggerLog>();
        var rb = scene.Body("crate", new Vector3(0f, 0.5f, 0f), out var crate);
        var box = crate.AddComponent<BoxCollider>();
        // The post starts at x = 0.9, clear of the resting crate, and serves as the partner in the
        // ignored pair. The trigger takes no part in that pair, so its overlap must survive the
        // change.
        var post = new GameObject("post");
        post.Transform.Position = new Vector3(1f, 0.5f, 0f);
        var solid = post.AddComponent<BoxCollider>();
        solid.Size = new Vector3(0.2f, 1f, 0.2f);
        scene.Run(5f);
        Assert.True(rb.IsSleeping);
        log.Calls.Clear();

        scene.Host.MakeCurrent();
        PhysicsWorld.Current.IgnoreCollision(box, solid);
        wake(rb, crate);
        scene.Run(0.5f);

        // An exit or a fresh enter fails the test; stays are accepted in any number, including
        // none.
        Assert.True(log.Calls.All(c => c == "stay crate"), waking + ": " + string.Join(", ", log.Calls));
    }

    [Fact]
    public void ASleepingBodyToldToMoveJumpsThereAtTheNextStep()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var rb = scene.Body("crate", new Vector3(0f, 0.5f, 0f), out var crate);
        crate.AddComponent<BoxCollider>();
        scene.Run(5f);
        Assert.True(rb.IsSleeping);

        // The whole distance of 4 units is covered in one fixed step, not approached over several.
        rb.MovePosition(new Vector3(4f, 0.5f, 0f));
        scene.Run(PhysicsScene.FixedStep);

        Assert.Equal(4f, crate.Transform.Position.X, 3);
    }

    [Fact]
    public void ContactsOfABodyThatSleptResumeWhenItIsWokenAndEndWhenItLeaves()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var rb = scene.Body("crate", new Vector3(0f, 0.5f, 0f), out var crate);
        crate.AddComponent<BoxCollider>();
        var log = crate.AddComponent<ContactLog>();
        scene.Run(5f);
        Assert.True(rb.IsSleeping);
        log.Calls.Clear();
        scene.Run(1f);
        Assert.Empty(log.Calls);

        // Pushed along the ground it touches what it touched before it slept: no new enter.
        rb.Velocity = new Vector3(1f, 0f, 0f);
        scene.Run(0.2f);
        Assert.Equal("stay ground", log.Calls[0]);
        Assert.DoesNotContain("enter ground", log.Calls);

        log.Calls.Clear();
        // Without gravity, 5 units per second for 0.2 seconds lift the crate by about 1 unit, so
        // it cannot fall back and add another contact to the single exit.
        rb.UseGravity = false;
        rb.Velocity = new Vector3(0f, 5f, 0f);
        scene.Run(0.2f);
        Assert.Equal(["exit ground"], log.Calls);
    }

    /// <summary>
    /// Writes the same strings as TriggerLog, but from collision calls, so it hears solid contacts
    /// such as the crate on the ground.
    /// </summary>
    private sealed class ContactLog : Behaviour, ICollisionReceiver
    {
        public readonly List<string> Calls = [];

        public void OnCollisionEnter(Collision collision) => Calls.Add("enter " + collision.GameObject.Name);

        public void OnCollisionStay(Collision collision) => Calls.Add("stay " + collision.GameObject.Name);

        public void OnCollisionExit(Collision collision) => Calls.Add("exit " + collision.GameObject.Name);
    }
}
