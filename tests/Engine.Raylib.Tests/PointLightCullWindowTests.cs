/*
 * Compares the same scene drawn without point lights and with two distant ones, one behind the
 * camera and one ahead in the sky. `Time` steps a batch of frames and returns the elapsed time
 * with the last picture, once for each state. The last frame's draw data then tells which lights
 * were kept and how many meshes they light, and a pixel comparison shows whether the picture
 * stayed the same. The times are printed, not asserted.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Raylib.Tests.Kit;
using Engine.Rendering;
using Game.Content.TestScene;
using Xunit.Abstractions;

namespace Engine.Raylib.Tests;

/// <summary>Point lights the view cannot see, or that reach nothing it draws, cost the window's frame nothing.</summary>
[Collection(WindowCollection.Name)]
public sealed class PointLightCullWindowTests(WindowFixture fixture, ITestOutputHelper output)
{
    private const int Frames = 30;

    [SkippableFact]
    public async Task ADistantPointLightLightsNothingOnScreenAndLeavesThePictureAsItWas()
    {
        fixture.SkipWithoutDisplay();
        var result = await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock()) { Renderer = fixture.Renderer };
            host.MakeCurrent();
            var scene = ProceduralTestScene.Build("none");
            // The scene's own point lights go off first, so the baseline has none and any
            // point-lit mesh later comes from the two added lamps.
            foreach (var light in ScenePointLights())
            {
                light.Enabled = false;
            }
            host.RunFrames(3, 0.02);
            var (none, plain) = Time(host);
            // Far behind the camera, out of the view; and in the view high in the sky ahead, above everything the scene draws.
            var eye = scene.Camera.Transform;
            var far = scene.Camera.FarClipPlane * 0.7f;
            // With a range of 20 this lamp's reach ends 280 units behind the eye.
            var behind = AddLight(eye.Position - (eye.Forward * 300), 20);
            // 0.7 of the far distance ahead and a quarter of that up puts the lamp about 14
            // degrees above the view's axis and short of the far plane.
            var ahead = AddLight(eye.Position + (eye.Forward * far) + (eye.Up * far * 0.25f), 20);
            host.RunFrames(2, 0.02);
            var (withLights, lit) = Time(host);
            var draw = fixture.Renderer!.LastFrame.GetCamera(0);
            var used = draw.PointLights.Select(p => p.Light).ToArray();
            var pointLit = draw.Meshes.Count(m => m.PointLit);
            return (none, withLights, plain, lit, used.Contains(behind), used.Contains(ahead), pointLit);
        });
        // Measured side by side in one run, not held to a time: the machine is shared.
        output.WriteLine($"{Frames} frames: {result.none:0.0} ms without point lights, {result.withLights:0.0} ms with two distant ones, ratio {result.withLights / result.none:0.00}");
        Assert.False(result.Item5, "a light whose reach lies behind the camera is dropped");
        Assert.True(result.Item6, "a light ahead in the view is kept");
        // The lamp ahead is kept for the view, yet no mesh lies within its reach, so none may be
        // marked as point-lit.
        Assert.Equal(0, result.pointLit);
        var changed = 0;
        for (var i = 0; i < result.plain.Rgba.Length; i += 4)
        {
            // Red, green and blue may each differ by up to 2 of 255 before a pixel counts as
            // changed; alpha is ignored.
            if (Math.Abs(result.plain.Rgba[i] - result.lit.Rgba[i]) > 2 || Math.Abs(result.plain.Rgba[i + 1] - result.lit.Rgba[i + 1]) > 2 || Math.Abs(result.plain.Rgba[i + 2] - result.lit.Rgba[i + 2]) > 2)
            {
                changed++;
            }
        }
        // The status line's figures change from frame to frame; the scene itself must not.
        Assert.True(changed < result.plain.Width * 40, $"{changed} pixels changed");
    }

    private static IEnumerable<Light> ScenePointLights() =>
        GameObject.FindObjectsOfType<Light>().Where(l => l.Type == LightType.Point);

    private static Light AddLight(Vector3 at, float range)
    {
        var light = new GameObject("distant lamp").AddComponent<Light>();
        light.Type = LightType.Point;
        light.Range = range;
        light.Intensity = 2;
        light.Transform.Position = at;
        return light;
    }

    private (double Milliseconds, CapturedImage Last) Time(EngineHost host)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < Frames - 1; i++)
        {
            // Zero-length steps draw frames without advancing the scene's time, so the pictures
            // stay comparable.
            host.Step(0.0);
        }
        var last = WindowTestKit.StepAndGrab(host, fixture.Renderer!) ?? throw new InvalidOperationException("no frame was drawn");
        host.MakeCurrent();
        return (watch.Elapsed.TotalMilliseconds, last);
    }
}
