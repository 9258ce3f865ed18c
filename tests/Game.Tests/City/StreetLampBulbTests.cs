using Engine.Core;
using Engine.Rendering;
using Game.Content.City;

namespace Game.Tests.City;

/// <summary>The bulbs of the city's lit street lamps on a headless host: each glows as its light shines.</summary>
public sealed class StreetLampBulbTests
{
    [Fact]
    public void ALampTheBudgetPutsOutHasADarkBulbAndALitOneGlowsByNightOnly()
    {
        var (host, city) = CityFixtureTests.City();
        using (host)
        {
            var renderer = new RecordingRenderer(640, 360);
            host.Host.Renderer = renderer;
            var lights = city.LightBudget.GetComponent<StreetLights>()!;
            var bulbs = lights.Bulbs.ToList();
            Assert.Equal(city.Lamps.Count, bulbs.Count);

            // Night, held as the weather holds it, until the budget has ranked the lamps and their fades have settled.
            for (var i = 0; i < 40; i++)
            {
                ShaderGlobals.SetFloat(StreetLights.NightGlobal, 1f);
                host.Step(0.02);
            }
            var lit = bulbs.Where(b => b.Light.IsActiveAndEnabled && b.Light.Intensity >= StreetLights.FullIntensity * 0.99f).ToList();
            var dark = bulbs.Where(b => !b.Light.IsActiveAndEnabled || b.Light.Intensity <= 0).ToList();
            Assert.NotEmpty(lit);
            Assert.NotEmpty(dark);
            Assert.All(lit, b => Assert.Equal(StreetLights.BulbGlow.R, Glow(b.Bulb).R, 2));
            Assert.All(dark, b => Assert.Equal(0f, Glow(b.Bulb).R));
            // What the camera draws of them: each bulb in view as bright as its light, those put out dark.
            var drawn = bulbs.Select(b => (b.Light, Draw: renderer.LastFrame!.Find(b.Bulb))).Where(d => d.Draw is not null).ToList();
            Assert.NotEmpty(drawn);
            Assert.All(drawn, d => Assert.Equal(StreetLights.BulbGlow.R * (d.Light.IsActiveAndEnabled ? MathX.Clamp01(d.Light.Intensity / StreetLights.FullIntensity) : 0f), d.Draw!.Value.Emission.R, 2));
            Assert.Contains(drawn, d => d.Draw!.Value.Emission.R == 0f);

            // By day every bulb is out.
            for (var i = 0; i < 40; i++)
            {
                ShaderGlobals.SetFloat(StreetLights.NightGlobal, 0f);
                host.Step(0.02);
            }
            Assert.All(bulbs, b => Assert.Equal(0f, Glow(b.Bulb).R));
        }
    }

    private static Color Glow(MeshRenderer bulb) =>
        bulb.PropertyBlock is { } block && block.TryGetColor(Material.EmissionColorProperty, out var c) ? c : Color.White;
}
