/*
 * Builds the whole rendering demo scene on a headless host and checks its lamps at midnight. The
 * scene is stepped until the light budget settles; then the light components and the last recorded
 * frame are compared, so a lamp must be dark or bright both as a light and as a drawn bulb.
 */
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Content.RenderingDemo;
using Game.Effects;
using Game.Tests.Core;

namespace Game.Tests.Effects;

/// <summary>The effects in the rendering scene on a headless host: lamps under the budget at night, marks, the coin reward.</summary>
public sealed class RenderingShowcaseTests
{
    [Fact]
    public void AtNightOnlyTheNearestLampsShineAndTheFarOnesAreDark()
    {
        using var test = new TestHost();
        var renderer = new RecordingRenderer(640, 360);
        test.Host.Renderer = renderer;
        var scene = RenderingDemoScene.Build("none");
        scene.Day.TimeOfDay = 0f;
        // Three seconds in steps of 0.1 give the ranking and the fades time to finish before
        // anything is read.
        for (var i = 0; i < 30; i++)
        {
            test.Step(0.1);
        }
        var lights = GameObject.FindObjectsOfType<OptiLight>();
        Assert.Equal(scene.LampGroups.Count, lights.Count);
        var lit = lights.Count(l => l.LightComponent!.Enabled);
        // The budget is an upper bound here: lamps inside it may still be dark through distance,
        // but at least one must shine.
        Assert.InRange(lit, 1, RenderingDemoScene.LampBudget);
        var camera = scene.City.Camera.Transform.Position;
        var farthest = lights.OrderBy(l => Vector3.Distance(l.Transform.Position, camera)).Last();
        Assert.False(farthest.LightComponent!.Enabled);
        var view = renderer.LastFrame!.DrawOf(scene.City.Camera)!;
        var bulbs = view.Meshes.Where(m => m.Renderer.GameObject.Name == "Lamp head").ToList();
        // Each OptiLight shares its object with the drawn lamp head, so object identity pairs a
        // mesh with its light; Single also fails if the bulb was not drawn.
        var far = bulbs.Single(m => ReferenceEquals(m.Renderer.GameObject, farthest.GameObject));
        Assert.True(far.Emission.R < 0.02f, $"far bulb glows {far.Emission}");
        var near = bulbs.Single(m => ReferenceEquals(m.Renderer.GameObject, lights.OrderBy(l => Vector3.Distance(l.Transform.Position, camera)).First().GameObject));
        Assert.True(near.Emission.R > 0.5f, $"near bulb {near.Emission}");
        var nearest = lights.OrderBy(l => Vector3.Distance(l.Transform.Position, camera)).First();
        Assert.True(nearest.LightComponent!.Enabled && nearest.LightComponent.Intensity > 1f);
    }
}
