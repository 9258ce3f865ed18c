/*
 * Checks the numbers behind three aim aids by calling their code directly, with no scene. The
 * reticle tests call the arc maths and the mesh builder, which fills the caller's lists. The
 * tracker tests keep one settings object and one tracker, and must call Reset before Step, as each
 * step starts from the spread and aim the last one left. The crosshair tests cover pure functions
 * that turn spread into a gap and a gap into an alpha.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Items.Weapons;
using Game.Ui.Hud.Weapons;

namespace Game.Tests.Character.Weapons;

/// <summary>The arc reticle's mesh, the aim spread tracker and the weapon crosshair's gap and fade.</summary>
public sealed class AimFeedbackTests
{
    /// <summary>
    /// The sweep is the smaller of two angles. A length of 22 at radius 24 is 22/24 rad, about 52.5
    /// degrees, and fits the 84 that four arcs allow (360/4 - 6). Twelve arcs allow only 30 - 6 =
    /// 24.
    /// </summary>
    [Theory]
    [InlineData(4, 24f, 22f, 52.5f)]
    [InlineData(12, 24f, 22f, 24f)]
    public void AnArcSweepsItsLengthLeavingSixDegreesBetweenArcs(int arcs, float radius, float length, float sweep) =>
        Assert.Equal(sweep, UIArcReticle.Sweep(radius, length, arcs), 1);

    /// <summary>
    /// Each arc has 11 columns of 4 vertices, so 10 steps of 3 bands with 2 triangles each. The dot
    /// adds 25 vertices and 12 slices of 9 indices. A radius of zero or less yields an empty mesh,
    /// even when a dot is asked for.
    /// </summary>
    [Theory]
    [InlineData(24f, 0f, 4, 4 * 11 * 4, 4 * 10 * 3 * 2 * 3)]
    [InlineData(24f, 6f, 4, (4 * 11 * 4) + 25, (4 * 10 * 3 * 2 * 3) + (12 * 9))]
    [InlineData(0f, 6f, 4, 0, 0)]
    [InlineData(-1f, 0f, 4, 0, 0)]
    public void TheReticleMeshHasFourRadiiPerColumnAndTheDotItsFanAndRim(float radius, float dot, int arcs, int vertices, int indices)
    {
        List<Vector2> p = new();
        List<Color32> c = new();
        List<int> t = new();
        UIArcReticle.Build(radius, 3f, 22f, arcs, 45f, dot, new Color32(255, 255, 255, 255), p, c, t);
        Assert.Equal(vertices, p.Count);
        Assert.Equal(indices, t.Count);
        if (vertices > 0)
        {
            // The innermost vertex lies at the radius less half the thickness of 3, less a soft
            // edge of 1, so 21.5. It is transparent and its neighbour opaque, which fades the
            // edge.
            Assert.Equal(24f - 1.5f - 1f, p[0].Length(), 3);
            Assert.Equal(0, c[0].A);
            Assert.Equal(255, c[1].A);
            // Columns are 4 vertices apart, so the first quad joins vertices 0 and 1 to 4 and 5.
            Assert.Equal([0, 4, 1, 1, 4, 5], t.Take(6));
        }
    }

    /// <summary>
    /// Rest gives 3, moving adds at most 2 and being airborne adds 6, so airborne at speed 5
    /// settles at 3 + 2 + 6 = 11.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 3f)]
    [InlineData(false, 5f, 5f)]
    [InlineData(false, 9f, 5f)]
    [InlineData(true, 0f, 9f)]
    [InlineData(true, 5f, 11f)]
    public void TheSpreadSettlesAtRestPlusMovingAndAirborneUnderItsCap(bool airborne, float speed, float settled)
    {
        var s = new AimSpreadSettings();
        var t = new AimSpreadTracker();
        t.Reset(s);
        for (var i = 0; i < 600; i++)
        {
            t.Step(s, airborne, speed, Quaternion.Identity, 0.05f);
        }

        Assert.Equal(settled, t.GetSpread(), 2);
        t.SetSpread(40f);
        // The parts now sum to 3 + 2 + 30 = 35, so the value settles at the cap of 14 instead.
        s.airborne = 30f;
        for (var i = 0; i < 600; i++)
        {
            t.Step(s, true, 5f, Quaternion.Identity, 0.05f);
        }

        Assert.Equal(14f, t.GetSpread(), 2);
    }

    [Fact]
    public void TheFirstStepAfterResetSeesNoTurning()
    {
        // The tracker starts with a stale aim. Had Reset kept it, the 170 degree jump would count
        // as turning and lift the spread above 3; the next turn, measured from a real last aim,
        // does.
        var s = new AimSpreadSettings();
        var t = new AimSpreadTracker { lastAim = Quaternion.Identity, hasLastAim = true };
        t.Reset(s);
        t.Step(s, false, 0f, MathX.Euler(0f, 170f, 0f), 0.01f);
        Assert.Equal(3f, t.GetSpread(), 3);
        t.Step(s, false, 0f, MathX.Euler(0f, 100f, 0f), 0.01f);
        Assert.True(t.GetSpread() > 3f);
    }

    /// <summary>
    /// Half the screen, 540 pixels, over tan 30 degrees is about 935 pixels, and 3 degrees of that
    /// is about 49.
    /// </summary>
    [Fact]
    public void ThreeDegreesOnA1080PixelScreenAtSixtyDegreesIsAbout49Pixels() =>
        Assert.Equal(49f, AimSpreadTracker.SpreadToPixels(3f, 60f, 1080f), 0);

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(3f, 10f + 48.98f)]
    public void TheCrosshairGapIsTheLeastGapPlusTheSpreadOnTheCanvas(float spread, float gap) =>
        Assert.Equal(gap, WeaponInputLayout.Gap(10f, 1080f, spread, 60f), 1);

    /// <summary>
    /// Alpha is full up to a gap of 40 and falls evenly to 0.25 at 160, where it stays: a gap of
    /// 100 is halfway, 1 - 0.5 * 0.75 = 0.625. The dim factor then multiplies it (0.25 * 0.3 =
    /// 0.075), and an aim of 0.5 halves it.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f, 0f, 1f)]
    [InlineData(160f, 1f, 0f, 0.25f)]
    [InlineData(400f, 0.3f, 0f, 0.075f)]
    [InlineData(400f, 1f, 0.5f, 0.125f)]
    [InlineData(100f, 1f, 0f, 0.625f)]
    public void TheCrosshairFadesAsItOpens(float gap, float dim, float aim, float alpha) =>
        Assert.Equal(alpha, WeaponInputLayout.Alpha(gap, 40f, 160f, 0.25f, dim, aim), 3);

    [Fact]
    public void WithoutAWeaponTheAmmoLineIsEmpty() => Assert.Equal(string.Empty, WeaponInputLayout.AmmoLine(null));
}
