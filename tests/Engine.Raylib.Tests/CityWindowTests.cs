using Engine.Core;
using Engine.Raylib.Tests.Kit;
using Engine.Rendering;
using Game.Content.City;
using Game.Core.Scene;

namespace Engine.Raylib.Tests;

/// <summary>The game's city drawn in the real window (under xvfb-run): a street scene by day, lit windows and lamps by night.</summary>
[Collection(WindowCollection.Name)]
public sealed class CityWindowTests(WindowFixture fixture)
{
    private CapturedImage Draw(EngineHost host, int frames = 3) => fixture.Draw(host, frames);

    /// <summary>Pixels warm and bright enough to be a lit window or a lamp at night.</summary>
    private static int WarmLights(CapturedImage picture)
    {
        var count = 0;
        for (var i = 0; i < picture.Rgba.Length; i += 4)
        {
            if (IsWarm(picture.Rgba, i))
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>Pixels warm and bright in <paramref name="after"/> that were not in <paramref name="before"/> (same size).</summary>
    private static int LitSince(CapturedImage before, CapturedImage after)
    {
        var count = 0;
        for (var i = 0; i < after.Rgba.Length; i += 4)
        {
            if (IsWarm(after.Rgba, i) && !IsWarm(before.Rgba, i))
            {
                count++;
            }
        }
        return count;
    }

    private static bool IsWarm(byte[] rgba, int i) => rgba[i] > 150 && rgba[i + 1] > 100 && rgba[i + 2] < rgba[i] - 50;

    private static int Colours(CapturedImage picture)
    {
        var colours = new HashSet<int>();
        for (var i = 0; i < picture.Rgba.Length; i += 4 * 31)
        {
            colours.Add((picture.Rgba[i] >> 4) | ((picture.Rgba[i + 1] >> 4) << 4) | ((picture.Rgba[i + 2] >> 4) << 8));
        }
        return colours.Count;
    }

    [SkippableFact]
    public async Task TheCityShowsStreetsAndBuildingsByDayAndItsWindowsLightUpAtNight()
    {
        fixture.SkipWithoutDisplay();
        await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            var city = CityScene.Build("127.0.0.1:1");
            ShaderGlobals.SetFloat(StreetLights.NightGlobal, 0f);
            var day = Draw(host);
            Assert.True(Colours(day) >= 20, $"only {Colours(day)} colours: the city is not drawn");

            // Night: the sun down, the ambient dim, the night value up (as the weather sets it).
            city.Sun.Intensity = 0.02f;
            RenderSettings.AmbientColor = new Color(0.05f, 0.05f, 0.08f);
            ShaderGlobals.SetFloat(StreetLights.NightGlobal, 1f);
            var night = Draw(host);
            Assert.All(city.Lamps, l => Assert.Equal(StreetLights.FullIntensity, l.Intensity));

            var warmByDay = WarmLights(day);
            var warmByNight = WarmLights(night);
            Assert.True(warmByNight > warmByDay * 5 + 2000, $"lit windows at night: {warmByNight} warm pixels, by day {warmByDay}");
            return true;
        });
    }

    /// <summary>Mean brightness of the picture, 0 to 255.</summary>
    private static double Brightness(CapturedImage picture)
    {
        long sum = 0;
        for (var i = 0; i < picture.Rgba.Length; i += 4)
        {
            sum += picture.Rgba[i] + picture.Rgba[i + 1] + picture.Rgba[i + 2];
        }
        return sum / (picture.Rgba.Length / 4 * 3.0);
    }

    [SkippableFact]
    public async Task TheGameClockTakesTheSunSkyWindowsAndLampsFromNoonToNight()
    {
        fixture.SkipWithoutDisplay();
        await fixture.RunAsync(() =>
        {
            using var host = new EngineHost(new ManualClock());
            Game.Content.Shared.GameContent.Register(host.Content);
            var city = CityScene.Build("127.0.0.1:1");
            city.World.ConnectOnStart = false;
            GameClock.Current.Speed = 0;
            GameClock.Current.SetHours(12);
            var noon = Draw(host);
            Assert.Equal(CityDaylight.FullSun, city.Sun.Intensity, 3);
            Assert.Equal(CityDaylight.NoonSky, RenderSettings.SkyTopColor);

            GameClock.Current.SetHours(23);
            var night = Draw(host);
            Assert.Equal(0f, city.Sun.Intensity, 3);
            Assert.Equal(CityDaylight.NightSky, RenderSettings.SkyTopColor);
            Assert.True(Brightness(night) < Brightness(noon) * 0.5, $"night {Brightness(night):F1} against noon {Brightness(noon):F1}");
            // The weather's night lights the windows and the lamps.
            // Counted where the noon picture was not warm already (brick fronts, the HUD's icons), so what is measured
            // is what the night lit, whichever lamps stand in this view.
            var lit = LitSince(noon, night);
            Assert.True(lit > WarmLights(noon) * 3, $"lit windows at night: {lit} pixels warm that were not at noon, {WarmLights(noon)} warm at noon");
            Assert.All(city.Lamps, l => Assert.True(l.Intensity > StreetLights.FullIntensity * 0.5f));
            return true;
        });
    }
}
