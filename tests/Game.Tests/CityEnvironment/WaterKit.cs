using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Game.CityEnvironment;
using Game.Tests.Core;

namespace Game.Tests.CityEnvironment;

/// <summary>A headless host with water areas and bodies to drop into them; splashes are counted by their marker.</summary>
internal sealed class WaterKit : IDisposable
{
    public WaterKit()
    {
        Test = new TestHost();
        SplashTemplate = GameObject.NewTemplate("Splash");
        SplashTemplate.AddComponent<SplashMark>();
    }

    public TestHost Test { get; }

    public GameObject SplashTemplate { get; }

    /// <summary>A water box from <paramref name="center"/> of <paramref name="size"/>, its top the surface.</summary>
    public WaterArea Area(Vector3 center, Vector3 size, string name = "water")
    {
        var holder = new GameObject(name);
        holder.Transform.Position = center;
        holder.AddComponent<BoxCollider>().Size = size;
        var area = holder.AddComponent<WaterArea>();
        area.splashPrefab = SplashTemplate;
        area.PrepareVolume();
        return area;
    }

    /// <summary>A plain body: a box of <paramref name="size"/> at <paramref name="at"/>.</summary>
    public Rigidbody Body(Vector3 at, Vector3 size, float mass = 20f, bool gravity = true, string name = "crate")
    {
        var holder = new GameObject(name);
        holder.Transform.Position = at;
        holder.AddComponent<BoxCollider>().Size = size;
        var body = holder.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.UseGravity = gravity;
        return body;
    }

    public int Splashes => GameObject.FindObjectsOfType<SplashMark>().Count(m => !m.IsDestroyed && !m.GameObject.IsTemplate);

    public void Run(double seconds, double frame = 0.02)
    {
        for (var t = 0.0; t < seconds - 1e-9; t += frame)
        {
            Test.Step(frame);
        }
    }

    public void Dispose() => Test.Dispose();

    /// <summary>Marks a splash copy.</summary>
    public sealed class SplashMark : Behaviour
    {
    }
}
