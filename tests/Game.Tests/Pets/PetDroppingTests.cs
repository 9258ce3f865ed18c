/*
 * Drops pellets into small scenes and ticks them by hand to check where they land and what they
 * leave behind. A dropping falls until it hits a collider that does not belong to the ignored
 * owner, then may leave a mark and play a splat, or it gives up when its time runs out. Finished
 * droppings go back to a static pool from which the next drop takes them. Scenes with colliders
 * step the physics once before the drop, so that the falling piece meets them in place.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Character;
using Game.Effects;
using Game.Pets;
using Game.Tests.Character;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Pets;

/// <summary>A pet's dropping: through its owner, onto the ground or a person, heard only near the camera, given up after 4 s, pooled.</summary>
public sealed class PetDroppingTests
{
    private const float Frame = 0.05f;

    /// <summary>
    /// One shared clip, and the only one in the settings, so the clip that was picked can be
    /// checked by identity.
    /// </summary>
    private static readonly AudioClip Splat = SynthClips.Tone(300, 0.2f, name: "splat");

    private static PetDroppingSettings Settings() => new()
    {
        mesh = MeshBuilder.Sphere(0.5f, 4, 6),
        material = new Material(Color.White, "dropping"),
        mark = new DecalSettings { material = new Material(Color.White, "splat") { Shader = ShaderKind.VertexColor } },
        splat = [Splat],
    };

    /// <summary>
    /// The top is at y = 0. Besides its collider the ground has a mesh and a renderer, while the
    /// bodies of persons here are colliders only.
    /// </summary>
    private static Collider Ground()
    {
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(40, 1, 40);
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Box(new Vector3(40, 1, 40));
        renderer.Material = new Material(Color.White, "ground");
        return box;
    }

    /// <summary>A person with a body collider on a child, as the game's characters carry theirs.</summary>
    private static RootCharacter Person(CharacterKit kit, NetPlayer owner, Vector3 at)
    {
        var person = kit.Person(owner, at);
        var body = new GameObject("Body");
        body.Transform.SetParent(person.Transform, false);
        body.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        body.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.8f, 0.6f);
        return person;
    }

    private static void Camera(Vector3 at)
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.GameObject.Tag = "MainCamera";
        camera.Transform.Position = at;
    }

    /// <summary>
    /// The loop stops after 100 frames, 5 s, which is longer than a dropping lives, so one that
    /// never lands fails the assertion instead of hanging the test.
    /// </summary>
    private static void FallUntilLanded(PetDropping dropping)
    {
        for (var i = 0; i < 100 && !dropping.Landed; i++)
        {
            dropping.Tick(Frame);
        }
        Assert.True(dropping.Landed);
    }

    /// <summary>
    /// The dropping starts at 2.1 m, straight above the owner's 1.8 m body. With the owner ignored
    /// it passes through to the ground at 0, and without that it stops on top of the body.
    /// </summary>
    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1.8f)]
    public void ADroppingFallsThroughItsOwnerOntoTheGroundBelow(bool ignoreOwner, float landsAt)
    {
        using var kit = new CharacterKit();
        Ground();
        var owner = Person(kit, CharacterKit.Me, Vector3.Zero);
        Camera(new Vector3(0, 2, -3));
        kit.Test.Step(0.02);
        var dropping = PetDropping.Drop(Settings(), new Vector3(0.05f, 2.1f, 0), new Vector3(0, 0, -0.25f), ignoreOwner ? owner.Transform : null)!;
        FallUntilLanded(dropping);
        Assert.Equal(landsAt, dropping.Transform.Position.Y, 2);
        // The ground takes a mark; the owner's own body does not.
        Assert.Equal(ignoreOwner, dropping.mark is not null);
        Assert.Same(Splat, dropping.splatPlayed);
    }

    /// <summary>
    /// Mark and sound are decided separately: a person takes no mark but can still be hit with a
    /// splat. The hearing limit is strict, so 7.9 m is heard and 8 m is silent.
    /// </summary>
    [Theory]
    [InlineData(false, 3f, true, true)]
    [InlineData(true, 3f, false, true)]
    [InlineData(false, 7.9f, true, true)]
    [InlineData(false, 8f, true, false)]
    [InlineData(false, 12f, true, false)]
    [InlineData(true, 9f, false, false)]
    public void ALandingMarksAnythingButAPersonAndIsHeardOnlyWithinEightMetres(bool onPerson, float cameraDistance, bool marked, bool heard)
    {
        using var kit = new CharacterKit();
        Ground();
        // The ignored owner stands well to the side, so the person under the dropping is someone
        // it must hit.
        var owner = Person(kit, CharacterKit.Me, new Vector3(5, 0, 5));
        if (onPerson)
        {
            Person(kit, CharacterKit.Other, Vector3.Zero);
        }
        var landing = new Vector3(0, onPerson ? 1.8f : 0f, 0);
        // The camera is level with the landing point, so the distance between them is exactly the
        // given one.
        Camera(landing + new Vector3(0, 0, -cameraDistance));
        kit.Test.Step(0.02);
        var dropping = PetDropping.Drop(Settings(), new Vector3(0, 2.5f, 0), Vector3.Zero, owner.Transform)!;
        FallUntilLanded(dropping);
        Assert.Equal(landing.Y, dropping.Transform.Position.Y, 2);
        Assert.Equal(marked, dropping.mark is not null);
        Assert.Equal(marked ? 1 : 0, SurfaceDecalTicker.Instance.Marks.Count);
        Assert.Equal(heard, dropping.splatPlayed is not null);
        // The pellet itself disappears on landing, whether or not a mark takes its place.
        Assert.False(dropping.meshRenderer!.Enabled);
    }

    [Fact]
    public void ADroppingThatFindsNoGroundForFourSecondsIsRecycledWithoutMarkOrSound()
    {
        using var kit = new CharacterKit();
        Camera(Vector3.Zero);
        kit.Test.Step(0.02);
        var dropping = PetDropping.Drop(Settings(), Vector3.Zero, Vector3.Zero, null)!;
        // Eighty frames of 0.05 s make 4 s, which is the limit and not yet past it.
        for (var i = 0; i < 80; i++)
        {
            dropping.Tick(Frame);
        }
        // 4 s have passed: still falling, far below.
        Assert.True(dropping.GameObject.ActiveSelf);
        Assert.True(dropping.Transform.Position.Y < -70);
        // Two more frames reach 4.1 s, clearly over the limit even if the many small additions
        // rounded to slightly less than 4 s.
        dropping.Tick(Frame);
        dropping.Tick(Frame);
        Assert.False(dropping.GameObject.ActiveSelf);
        Assert.Contains(dropping, PetDropping.Pool);
        Assert.Null(dropping.mark);
        Assert.Null(dropping.splatPlayed);
        Assert.Empty(SurfaceDecalTicker.Instance.Marks);
    }

    /// <summary>
    /// A tick is cut to the longest allowed step, so a 2 s hitch ages and moves the dropping by
    /// that step only. Otherwise one long frame could carry it a great distance at once.
    /// </summary>
    [Fact]
    public void ALongFrameMovesADroppingNoFurtherThanAShortOne()
    {
        using var kit = new CharacterKit();
        var dropping = PetDropping.Drop(Settings(), new Vector3(0, 10, 0), Vector3.Zero, null)!;
        dropping.Tick(2f);
        Assert.Equal(PetDropping.MaxStep, dropping.age, 5);
        // Speed is updated before position: from rest it becomes gravity times step, and the whole
        // step is then moved at that speed. The fall is therefore gravity times step squared,
        // without the half of the exact formula.
        Assert.Equal(10 - PetDropping.Gravity * PetDropping.MaxStep * PetDropping.MaxStep, dropping.Transform.Position.Y, 4);
    }

    [Fact]
    public void DropWithoutSettingsOrMeshMakesNothing()
    {
        using var kit = new CharacterKit();
        Assert.Null(PetDropping.Drop(null, Vector3.Zero, Vector3.Zero, null));
        var noMesh = Settings();
        noMesh.mesh = null;
        Assert.Null(PetDropping.Drop(noMesh, Vector3.Zero, Vector3.Zero, null));
        // Inactive objects are counted too, so a dropping that was made and then hidden would also
        // be noticed.
        Assert.Empty(GameObject.FindObjectsOfType<PetDropping>(includeInactive: true));
    }

    [Fact]
    public void ARecycledDroppingIsReusedAndADestroyedOneIsSkipped()
    {
        using var kit = new CharacterKit();
        var first = PetDropping.Drop(Settings(), Vector3.Zero, Vector3.Zero, null)!;
        var second = PetDropping.Drop(Settings(), Vector3.Zero, Vector3.Zero, null)!;
        first.Recycle();
        second.Recycle();
        // The newest in the pool was destroyed with its scene object.
        GameObject.DestroyImmediate(second.GameObject);
        // The pool hands out its newest entry first, which is the destroyed one. It must be passed
        // over and discarded, leaving the first dropping to be used.
        var again = PetDropping.Drop(Settings(), new Vector3(1, 2, 3), Vector3.Zero, null);
        Assert.Same(first, again);
        Assert.True(first.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), first.Transform.Position);
        // Position, size and active state are set again on reuse, since recycling left the object
        // switched off where it last was.
        Assert.Equal(Vector3.One * 0.03f, first.Transform.LocalScale);
        // Empty because the reused entry was taken out and the destroyed one was not put back.
        Assert.Empty(PetDropping.Pool);
    }
}
