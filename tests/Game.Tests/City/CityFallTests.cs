/*
 * Walks a player off the edge beyond the harbour water on a headless host and follows the rescue
 * frame by frame. The city and the player come from CityFixtureTests; the loop records the darkest
 * veil and the frame of the return, and the closing assertions check those records and the toasts.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Ui;
using Game.Content.City;
using Game.Core;
using Game.Core.Shared;
using Game.Ui.Framework;

namespace Game.Tests.City;

/// <summary>A player who falls where nothing holds a body up: out past the harbour's water.</summary>
[Trait("Group", "city")]
public sealed class CityFallTests
{
    [Fact]
    public void AFallPastTheHarboursWaterDarkensTheScreenBringsThePlayerBackAndSaysSo()
    {
        var (host, city) = CityFixtureTests.City();
        using (host)
        {
            var toasts = new List<string>();
            UIToast.AnyShown += toasts.Add;
            // Beyond the harbour's water area's far end there is neither ground nor water.
            var far = city.WaterAreas.Harbour.WorldBounds.Max.Z + 3f;
            var (person, keys) = CityFixtureTests.OwnPerson(host, city, new Vector3(1.2f, 1.2f, far));
            CityFixtureTests.Run(host, 0.2);
            // With no view to turn the input, D walks along the world's east axis whatever the
            // camera does.
            person.GetComponent<CityWalker>()!.View = null;
            var veil = city.Fade!.GetComponent<CanvasGroup>()!;
            Assert.Equal(0f, veil.Alpha);

            keys.Press(KeyCode.D);
            var darkest = 0f;
            var broughtBackAt = -1;
            // 90 steps of 1/30 s give three seconds for the whole sequence: fall, darkening,
            // return and clearing.
            for (var frame = 0; frame < 90; frame++)
            {
                host.Step(1.0 / 30);
                darkest = MathF.Max(darkest, veil.Alpha);
                // The negative start value makes this branch run once, on the first frame within a
                // metre of the start.
                if (broughtBackAt < 0 && Vector3.Distance(person.Position, CityScene.StartPoint) < 1f)
                {
                    broughtBackAt = frame;
                    // The move happens in the dark.
                    Assert.True(veil.Alpha > 0.5f, $"the screen is dark as the player is moved: {veil.Alpha}");
                    keys.Release(KeyCode.D);
                }
            }

            // Rejects -1, never brought back, and also frame 0.
            Assert.True(broughtBackAt > 0, $"brought back: {person.Position}");
            Assert.True(darkest > 0.95f, $"darkest {darkest}");
            Assert.Equal(0f, veil.Alpha, 2);
            Assert.Equal([ShareResource.Localize(CityView.BroughtBackKey)], toasts);
            // Equality would mean the player was shown the bare key instead of its text.
            Assert.NotEqual(CityView.BroughtBackKey, toasts[0]);
        }
    }
}
