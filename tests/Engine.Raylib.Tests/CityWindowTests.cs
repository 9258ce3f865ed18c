using Engine.Rendering;
using Game.Content.City;

namespace Engine.Raylib.Tests;

/// <summary>The game's city drawn in the real window (under xvfb-run): a street scene by day, lit windows and lamps by night.</summary>
[Collection(WindowCollection.Name)]
public sealed class CityWindowTests(WindowFixture fixture)
{
    private CapturedImage Draw(EngineHost host, int frames = 3)
    {
        var renderer = fixture.Renderer!;
        host.Renderer = renderer;
        host.RunFrames(frames - 1, 0.02);
        CapturedImage? picture = null;
        void Capture(RenderFrame frame) => picture = ScreenCapture.Read();
        renderer.FrameDrawn += Capture;
        try
        {
            host.Step(0.02);
        }
        finally
        {
            renderer.FrameDrawn -= Capture;
        }
        host.MakeCurrent();
        return picture ?? throw new InvalidOperationException("no frame was drawn");
    }

    /// <summary>Pixels warm and bright enough to be a lit window or a lamp at night.</summary>
    private static int WarmLights(CapturedImage picture)
    {
        var count = 0;
        for (var i = 0; i < picture.Rgba.Length; i += 4)
        {
            int r = picture.Rgba[i], g = picture.Rgba[i + 1], b = picture.Rgba[i + 2];
            if (r > 150 && g > 100 && b < r - 50)
            {
                count++;
            }
        }
        return count;
    }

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
    public async Task The_city_shows_streets_and_buildings_by_day_and_its_windows_light_up_at_night()
    {
        Skip.IfNot(fixture.Available, "no display answers (window tests run under xvfb-run -a)");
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
}
