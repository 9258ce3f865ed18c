/*
 * Tests the hit marker through its static Show call and the single Instance behind it. Time comes
 * from a static clock that reads the field now, so each timing test sets now before it calls
 * Marker and then moves it by hand. Animation time is separate: it lives in the marker's elapsed,
 * which the tests write themselves as no frames run. A TestHost must exist before a marker is
 * shown.
 */
using Engine.Core;
using Game.Cameras;
using Game.Character;
using Game.Tests.Core;
using Game.Ui.Hud.Weapons;

namespace Game.Tests.Character.Weapons;

/// <summary>The hit marker's kinds, sound gate and timing, on its own canvas.</summary>
public sealed class HitMarkerTests
{
    private static float now;

    /// <summary>
    /// The Show call here brings the instance into being and counts as the first hit, so a test
    /// that counts sounds starts at one.
    /// </summary>
    private static HitMarker Marker()
    {
        HitMarker.Clock = static () => now;
        HitMarker.Show(HitMarkerKind.Hit);
        return HitMarker.Instance!;
    }

    [Fact]
    public void TwoHitsAFiftiethApartRestartTheAnimationTwiceButClickOnce()
    {
        using var host = new TestHost();
        now = 50f;
        var m = Marker();
        // A nonzero elapsed is set by hand so that the restart to 0 can be seen.
        m.elapsed = 0.02f;
        now += 0.02f;
        HitMarker.Show(HitMarkerKind.Hit);
        Assert.Equal(0f, m.elapsed);
        Assert.Equal(1, m.Sounds);
        // This hit comes 0.07 s after the first click, which is long enough for the sound gate to
        // open again; 0.02 s was not.
        now += 0.05f;
        HitMarker.Show(HitMarkerKind.Hit);
        Assert.Equal(2, m.Sounds);
    }

    [Theory]
    [InlineData(HitMarkerKind.Kill, HitMarkerKind.Hit, HitMarkerKind.Kill)]
    [InlineData(HitMarkerKind.Hit, HitMarkerKind.Kill, HitMarkerKind.Kill)]
    [InlineData(HitMarkerKind.Head, HitMarkerKind.Hit, HitMarkerKind.Head)]
    public void AWeakerHitDuringAVisibleMarkerKeepsTheStrongerStyle(HitMarkerKind first, HitMarkerKind then, HitMarkerKind shown)
    {
        using var host = new TestHost();
        now = 80f;
        var m = Marker();
        HitMarker.Show(first);
        // Only the clock moves, not elapsed, so the marker still counts as visible and the
        // stronger kind wins in either order.
        now += 1f;
        HitMarker.Show(then);
        Assert.Equal(shown, m.currentKind);
        Assert.Same(m.settings.StyleOf(shown), m.currentStyle);
    }

    /// <summary>
    /// The rows sit on both sides of each limit: a kill is still enabled at 0.69 s and gone at
    /// 0.701 s. An alpha of -1 means that the row checks only whether the marker is enabled.
    /// </summary>
    [Theory]
    [InlineData(HitMarkerKind.Hit, 0.11f, 1f, true)]
    [InlineData(HitMarkerKind.Hit, 0.37f, 0f, false)]
    [InlineData(HitMarkerKind.Kill, 0.39f, 1f, true)]
    [InlineData(HitMarkerKind.Kill, 0.69f, -1f, true)]
    [InlineData(HitMarkerKind.Kill, 0.701f, 0f, false)]
    public void APlainHitIsGoneAtThirtySevenHundredthsAndAKillAtSevenTenths(HitMarkerKind kind, float t, float alpha, bool enabled)
    {
        using var host = new TestHost();
        now = 200f;
        var m = Marker();
        HitMarker.Show(kind);
        m.currentKind = kind;
        m.currentStyle = m.settings.StyleOf(kind);
        m.elapsed = t;
        // Layout works out alpha and the enabled state from elapsed and the current style, so any
        // moment can be tested without playing up to it.
        m.Layout();
        if (alpha >= 0f)
        {
            Assert.Equal(alpha, m.Alpha, 3);
        }

        Assert.Equal(enabled, m.Enabled);
    }

    /// <summary>
    /// Going out from (64, 64), the texture is clear at the middle, opaque 60 texels away and clear
    /// again at the corner, about 90 away.
    /// </summary>
    [Fact]
    public void TheRingTextureIsAThinCircleAtNinetyFivePercent()
    {
        Assert.Equal(0, HitMarker.RingAlpha(64, 64));
        Assert.Equal(255, HitMarker.RingAlpha(64, 124));
        Assert.Equal(0, HitMarker.RingAlpha(0, 0));
    }

    [Fact]
    public void TheHitMarkerIsDrawnRightAfterTheWorldPicture()
    {
        using var host = new TestHost();
        var system = new GameObject("camera").AddComponent<CameraSystem>();
        system.nearCameraOutput = NearCameraOutput.Create();
        var parent = system.nearCameraOutput.Transform.Parent!;
        // This sibling exists before the marker does. A marker merely appended to the parent would
        // land after it and be drawn over it, so the test proves that the marker is inserted at
        // the picture's index plus one.
        var later = new GameObject("Later");
        later.Transform.SetParent(parent, false);
        HitMarker.Show(HitMarkerKind.Hit);
        var marker = HitMarker.Instance!.Transform;
        Assert.Same(parent, marker.Parent);
        Assert.Equal(system.nearCameraOutput.Transform.SiblingIndex + 1, marker.SiblingIndex);
        Assert.True(later.Transform.SiblingIndex > marker.SiblingIndex);
    }
}
