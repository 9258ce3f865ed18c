using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Character;
using Game.Content.Items;
using Game.Core.World;
using Game.Data;
using Game.Items.Throwing;
using Game.Items.Weapons;
using Zyvel.GameNetwork.General;

namespace Game.Bench;

/// <summary>
/// One frame of 100 thrown things in the air over a street of walls: each takes its fixed flight step with its
/// sphere sweep. <see cref="Frame"/> relaunches every landing (a launch takes the object that went idle when it
/// landed); <see cref="Flight"/> flies things that stay up (no gravity), the steady state.
/// <see cref="FlightWithWeapons"/> adds 20 players each firing a pistol or a rifle at the walls that frame (hit scan,
/// muzzle flash, tracer, impact, the shot call) and the frame of the held weapons. Goal: under half a millisecond a
/// frame, and nothing allocated in any row.
/// </summary>
[MemoryDiagnoser]
public class ThrownObjectsBench
{
    private const int Count = 100;
    private const float Dt = 1 / 60f;

    private readonly ThrownObject[] thrown = new ThrownObject[Count];
    private EngineHost host = null!;
    private readonly ThrownObject[] floating = new ThrownObject[Count];
    private ResourceData_v2 stone = null!;

    private const int Shooters = 20;
    private readonly WeaponController[] shooters = new WeaponController[Shooters];
    private float now = 10f;

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new ManualClock());
        Assets.Register(ThrowSettings.AssetName, new ThrowSettings { maxFlightTime = 1e6f });
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        for (var i = 0; i < 40; i++)
        {
            var wall = new GameObject("wall " + i);
            wall.Transform.Position = new Vector3((i % 2 == 0 ? -8 : 8), 4, (i / 2 * 10) - 100);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1, 8, 8);
        }

        host.Step(0.02);
        stone = new ResourceData_v2 { name = "stone", throwable = true };
        for (var i = 0; i < Count; i++)
        {
            thrown[i] = Launch(i);
        }

        for (var i = 0; i < 120; i++)
        {
            Frame();
        }

        for (var i = 0; i < Count; i++)
        {
            // Slow enough to stay between the walls for the whole run.
            floating[i] = ThrownObject.Create(stone, new Vector3((i % 10) - 5, 3f + (i / 10 * 0.3f), -80f), new Vector3(0f, 0f, 0.001f), null);
            floating[i].Enabled = false;
        }

        ArmShooters();
    }

    // Twenty of our own players down the street, each facing a wall with a weapon in hand that may fire every frame.
    // Their roots stay still so the frame holds the weapons' own work, not walking.
    private void ArmShooters()
    {
        new GameObject(WorldManager.ObjectName).AddComponent<WorldManager>();
        var me = new NetPlayer { PlayerId = 1, AccountId = "me", IsLocal = true };
        WeaponData Gun(string name, WeaponCategory category, GameObject prefab, bool automatic) => new()
        {
            name = name, weaponCategory = (int)category, magazine = 1_000_000_000, fireRate = 1000f, reloadTime = 1f,
            automatic = automatic, damageRange = 30, prefab = prefab,
        };
        var pistol = Gun("Bench pistol", WeaponCategory.Pistol, WeaponTemplates.BuildPistol(), false);
        var rifle = Gun("Bench rifle", WeaponCategory.AssaultRifle, WeaponTemplates.BuildRifle(), true);
        Assets.Register(WeaponData.Folder + "/" + pistol.name, pistol);
        Assets.Register(WeaponData.Folder + "/" + rifle.name, rifle);
        var roots = new RootCharacter[Shooters];
        for (var i = 0; i < Shooters; i++)
        {
            roots[i] = BenchPeople.Person("Shooter " + i, new Vector3(0f, 0f, (i * 10) - 100), (uint)(1000 + i), me);
        }

        host.Step(Dt);
        for (var i = 0; i < Shooters; i++)
        {
            var view = new GameObject("View " + i).Transform;
            view.Position = roots[i].Transform.Position + new Vector3(0f, 1.6f, 0f);
            view.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (i % 2 == 0 ? -1 : 1) * MathF.PI / 2f);
            var w = roots[i].Weapons!;
            w.Clock = () => now;
            w.View = () => view;
            w.Characters = () => [];
            w.SelectWeapon(i % 2 == 0 ? pistol : rifle);
            w.Tick(Dt);
            shooters[i] = w;
            roots[i].Enabled = false;
        }

        var hits = 0;
        void Count(ShotRecord r) => hits += r.Kind == ShotHitKind.Nothing ? 0 : 1;
        foreach (var w in shooters)
        {
            w.Shot += Count;
        }

        for (var i = 0; i < 120; i++)
        {
            FlightWithWeapons();
        }

        foreach (var w in shooters)
        {
            w.Shot -= Count;
        }

        // A figure of guns that never drew or never reached a wall would measure nothing.
        if (shooters.Any(w => w.Item is null) || hits < Shooters * 100)
        {
            throw new InvalidOperationException($"The shooters are not firing at the walls: {hits} hits.");
        }
    }

    private ThrownObject Launch(int i)
    {
        var thing = ThrownObject.Create(stone, new Vector3((i % 10) - 5, 1.5f, (i / 10 * 2) - 10), new Vector3(0.3f * ((i % 3) - 1), 9f, 6f), null);
        thing.Enabled = false;
        return thing;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Frame()
    {
        var landed = 0;
        for (var i = 0; i < Count; i++)
        {
            var thing = thrown[i];
            thing.Fly(Dt);
            if (thing.Ended)
            {
                landed++;
                thrown[i] = Launch(i);
            }
        }

        return landed;
    }

    [Benchmark]
    public float Flight()
    {
        var settings = ThrowSettings.Current;
        var gravity = settings.gravity;
        settings.gravity = 0f;
        var sum = 0f;
        for (var i = 0; i < Count; i++)
        {
            floating[i].Fly(Dt);
            sum += floating[i].Position.Z;
        }

        settings.gravity = gravity;
        return sum;
    }

    [Benchmark]
    public float FlightWithWeapons()
    {
        var sum = Flight();
        now += Dt;
        for (var i = 0; i < Shooters; i++)
        {
            shooters[i].Tick(Dt);
            shooters[i].Fire();
            sum += shooters[i].Ammo & 1;
        }

        host.Step(Dt);
        return sum;
    }
}
