using System.Numerics;
using Engine;
using Engine.Core;

namespace Game.Items.Weapons;

/// <summary>How far shots stray, in degrees, and how fast the spread opens and closes (per second).</summary>
public sealed class AimSpreadSettings
{
    public float rest = 3f;
    public float moving = 2f;
    public float turning = 3f;
    public float airborne = 6f;
    public float max = 14f;
    public float open = 18f;
    public float close = 5f;
}

/// <summary>
/// Turns the shooter's movement, turning and being airborne into a spread angle that widens quickly and narrows
/// slowly, and the angle into a random shot direction and a crosshair gap. Main thread.
/// </summary>
public sealed class AimSpreadTracker
{
    public Quaternion lastAim = Quaternion.Identity;
    public bool hasLastAim;
    public float spread;

    public void Reset(AimSpreadSettings s)
    {
        spread = s.rest;
        hasLastAim = false;
    }

    public float GetSpread() => spread;

    public void SetSpread(float value) => spread = value;

    public void Step(AimSpreadSettings s, bool airborne, float moveSpeed, Quaternion aim, float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        var turnRate = hasLastAim ? MathX.Angle(lastAim, aim) / dt : 0f;
        lastAim = aim;
        hasLastAim = true;
        var target = s.rest + (s.moving * Math.Clamp(moveSpeed / 5f, 0f, 1f)) + (s.turning * turnRate * 0.01f) + (airborne ? s.airborne : 0f);
        target = MathF.Min(target, s.max);
        var rate = target > spread ? s.open : s.close;
        spread = float.Lerp(spread, target, 1f - MathF.Exp(-rate * dt));
    }

    /// <summary>A shot direction within the spread cone about the transform's forward.</summary>
    public static Vector3 SpreadDirection(Transform t, float spreadDegrees, Random? random = null)
    {
        if (spreadDegrees <= 0f)
        {
            return t.Forward;
        }

        random ??= Random.Shared;
        var a = random.NextSingle() * MathF.Tau;
        var r = MathF.Sqrt(random.NextSingle());
        var tan = MathF.Tan(spreadDegrees * MathX.Deg2Rad);
        return Vector3.Normalize(t.Forward + (t.Right * (MathF.Cos(a) * r * tan)) + (t.Up * (MathF.Sin(a) * r * tan)));
    }

    /// <summary>The crosshair gap in pixels for a spread under a vertical field of view on a screen of that height.</summary>
    public static float SpreadToPixels(float spreadDegrees, float fovDegrees, float screenHeight) =>
        MathF.Tan(spreadDegrees * MathX.Deg2Rad) / MathF.Tan(MathF.Max(1f, fovDegrees) / 2f * MathX.Deg2Rad) * screenHeight * 0.5f;
}
