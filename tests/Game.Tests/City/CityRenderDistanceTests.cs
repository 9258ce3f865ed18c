/*
 * Follows the render distance from the stored preference through SettingsManager to the far clip
 * plane of the city's camera, first after a frame and then straight after each settings call.
 */
using Engine.Preferences;
using Game.Content.City;
using Game.Core;

namespace Game.Tests.City;

/// <summary>The graphics page's render distance, read by the city's camera.</summary>
[Trait("Group", "settings")]
public sealed class CityRenderDistanceTests
{
    [Theory]
    [InlineData("low", CityRenderDistance.Low)]
    [InlineData("medium", CityRenderDistance.Medium)]
    [InlineData("high", CityRenderDistance.High)]
    public void TheStoredRenderDistanceSetsHowFarTheStreetViewReachesAndEveryChangeActs(string stored, float far)
    {
        var (host, city) = CityFixtureTests.City();
        using (host)
        {
            // The preference is written before the settings are fetched and the frame runs, so the
            // first check sees the stored value.
            Preferences.SetString(SettingsManager.KeyRenderFar, stored);
            var settings = SettingsManager.Instance;
            host.Step(1.0 / 30);
            Assert.Equal(far, city.Camera.FarClipPlane);

            // The new value differs from the stored one in each row: low goes to high, while
            // medium and high go to low. No frame is stepped before the checks, so the change must
            // reach the camera within the call.
            settings.SetRenderFar(stored == "low" ? "high" : "low");
            Assert.Equal(stored == "low" ? CityRenderDistance.High : CityRenderDistance.Low, city.Camera.FarClipPlane);
            settings.ResetGraphics();
            Assert.Equal(CityRenderDistance.Medium, city.Camera.FarClipPlane);
        }
    }
}
