/*
 * Builds the same transform, projection, view or colour once with the engine's types and once with
 * raylib's math, converts through `RaylibConvert` and compares the results. Matrices mostly go
 * through `AssertNear`, which allows a small difference in each element, while a plain translation
 * and the colours must match exactly.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Color = Engine.Core.Color;
using Engine.Core;

namespace Engine.Raylib.Tests;

/// <summary>Checks our matrices against raylib's own math (no window needed).</summary>
public class RaylibConvertTests
{
    /// <summary>
    /// Unequal scales and a fixed roll of 0.3 fill the matrix with distinct values, so a transposed
    /// or swapped element shows. Vectors are rows here, so the scale applies first and the
    /// translation last.
    /// </summary>
    private static Matrix4x4 Pose(float x, float y, float z, float yaw, float pitch, float scale) =>
        Matrix4x4.CreateScale(scale, scale * 2, scale * 0.5f)
        * Matrix4x4.CreateFromYawPitchRoll(yaw, pitch, 0.3f)
        * Matrix4x4.CreateTranslation(x, y, z);

    [Theory]
    [InlineData(0, 0, 0, 0, 0, 1)]
    [InlineData(5, -2, 9, 0.7f, 0.2f, 1)]
    [InlineData(-3, 4, 1, -2.1f, 1.1f, 2.5f)]
    public void RaylibMovesAPointAsOurMatrixDoes(float x, float y, float z, float yaw, float pitch, float scale)
    {
        var ours = Pose(x, y, z, yaw, pitch, scale);
        var point = new Vector3(0.5f, -1.5f, 2f);
        var byRaylib = Raymath.Vector3Transform(point, RaylibConvert.ToRaylib(ours));
        Assert.True(Vector3.Distance(Vector3.Transform(point, ours), byRaylib) < 1e-4f);
    }

    [Fact]
    public void RaylibMatricesComeBackAsOurs()
    {
        Assert.Equal(Matrix4x4.CreateTranslation(1, 2, 3), RaylibConvert.FromRaylib(Raymath.MatrixTranslate(1, 2, 3)));
        var a = Pose(1, 2, 3, 0.4f, 0.1f, 1);
        var b = Pose(-4, 0, 2, -1f, 0.5f, 2);
        // `MatrixMultiply` applies its left argument first, as `a * b` does in System.Numerics, so
        // the operands keep their order.
        var composed = RaylibConvert.FromRaylib(Raymath.MatrixMultiply(RaylibConvert.ToRaylib(a), RaylibConvert.ToRaylib(b)));
        AssertNear(a * b, composed);
    }

    [Fact]
    public void OurPerspectiveIsRaylibsGlPerspective()
    {
        using var host = new EngineHost(new ManualClock());
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.FieldOfView = 50;
        camera.NearClipPlane = 0.2f;
        camera.FarClipPlane = 300;
        // raylib takes the angle in radians, the camera in degrees, hence the conversion of 50.
        var raylib = Raymath.MatrixPerspective(50 * MathF.PI / 180, 1.6, 0.2, 300);
        AssertNear(camera.GetProjectionMatrix(1.6f), RaylibConvert.FromRaylib(raylib));
    }

    [Fact]
    public void OurViewIsRaylibsLookAtOfTheMirroredWorld()
    {
        // Drawing our X-right, Z-forward world with GL's right-handed camera is the same as mirroring X
        // and looking with raylib's camera: our view matrix must be that mirror followed by its look-at.
        using var host = new EngineHost(new ManualClock());
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(3, 4, -9);
        var target = new Vector3(-2, 1, 5);
        camera.Transform.LookAt(target);
        var mirror = Matrix4x4.CreateScale(-1, 1, 1);
        var flip = new Vector3(-1, 1, 1);
        // Position and target are mirrored like the world, so (3, 4, -9) becomes (-3, 4, -9); the
        // up vector has no X and needs no flip.
        var lookAt = RaylibConvert.FromRaylib(Raymath.MatrixLookAt(camera.Transform.Position * flip, target * flip, Vector3.UnitY));
        AssertNear(mirror * lookAt, camera.WorldToCameraMatrix);
    }

    [Fact]
    public void ColoursRoundTripThroughBytes()
    {
        var c = RaylibConvert.ToRaylib(new Color(1, 0.5f, 0, 0.25f));
        // Channels are rounded, not cut off: 0.5 * 255 = 127.5 gives 128 and 0.25 * 255 = 63.75
        // gives 64.
        Assert.Equal((255, 128, 0, 64), (c.R, c.G, c.B, c.A));
        Assert.Equal(new Color(1, 0, 0, 1), RaylibConvert.FromRaylib(new Raylib_cs.Color(255, 0, 0, 255)));
    }

    private static void AssertNear(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                // A NaN element fails too, because comparing it with the tolerance is false.
                Assert.True(MathF.Abs(expected[row, column] - actual[row, column]) < 1e-4f, $"[{row},{column}]: expected {expected}, got {actual}");
            }
        }
    }
}
