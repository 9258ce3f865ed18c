/*
 * Poses the dragon's head each frame from the state that the rest of the class keeps: charge,
 * focus, alert and the fire, yawn and sneeze timers. OnLateTick calls UpdateNeck, UpdateJaw,
 * UpdateLids and UpdateGlow in that order, after it has advanced the fire. UpdateJaw also counts
 * the yawn and sneeze timers down, so the neck sees them before that step and the lids after it.
 * When several moods overlap, the order of the branches decides which one shows, with fire first
 * for neck and jaw.
 */
using System.Numerics;
using Engine.Core;
using Game.Character;

namespace Game.Pets;

/// <summary>The dragon's procedural face and neck: aim, jaw, lids, pupils, spikes, membranes and gem.</summary>
public sealed partial class DragonPet
{
    public const float RadToDeg = 57.29578f;
    public const float LidClosed = 73.1f;
    public const float LidSpeed = 480f;

    /// <summary>
    /// Pitch and yaw in degrees that turn the head to a point 1.35 m above <paramref name="target"/>, the yaw held
    /// within its limits; (-4, -15, 0) without a target.
    /// </summary>
    public Vector3 AimAnglesAt(RootCharacter? target, float minYaw, float maxYaw, bool fireMode)
    {
        if (target is null || target.IsDestroyed)
        {
            return new Vector3(-4f, -15f, 0f);
        }

        var point = target.Transform.Position + new Vector3(0f, TargetHeight, 0f);
        // Measured from the neck's rest position in its parent's frame, not from the neck itself,
        // whose own turning would otherwise feed back into the angles. CaptureNeckRest has to run
        // before this.
        var local = (neck?.Parent is { } parent ? parent.InverseTransformPoint(point) : Transform.InverseTransformPoint(point)) - neckRest;
        var yaw = MathF.Atan2(local.X, local.Z) * RadToDeg;
        var pitch = Math.Clamp(MathF.Atan2(local.Y, new Vector2(local.X, local.Z).Length()) * RadToDeg, -40f, 28f);
        if (yaw < minYaw || yaw > maxYaw)
        {
            // Takes the nearer limit. When firing, a target far outside also gets a fixed pitch:
            // with limits -115 and 12, a yaw of 50 is held at 12, 38 degrees off, so pitch becomes
            // -30; a yaw of 25 is only 13 off and keeps its pitch.
            var held = MathF.Abs(yaw - minYaw) < MathF.Abs(yaw - maxYaw) ? minYaw : maxYaw;
            if (fireMode && MathF.Abs(held - yaw) > 20f)
            {
                pitch = -30f;
            }

            yaw = held;
        }

        return new Vector3(pitch, yaw, 0f);
    }

    /// <summary>
    /// Seconds since the sneeze began, as sneezeTime counts down. Without a sneeze it reads 0.9, so
    /// check sneezeTime &gt; 0 before using it.
    /// </summary>
    private float SneezeAge => SneezeLength - sneezeTime;

    private void UpdateNeck(bool windUp, bool flaming, float dt)
    {
        float smoothing;
        if (windUp || flaming)
        {
            // A null or destroyed fireTarget gives the fixed forward pose, which is how the dragon
            // breathes fire straight ahead.
            lookGoal = AimAnglesAt(fireTarget, -115f, 12f, true);
            smoothing = 0.12f;
        }
        else if (lookTarget is not null && alert)
        {
            lookGoal = AimAnglesAt(lookTarget, -100f, 35f, false);
            smoothing = 0.16f;
        }
        else
        {
            smoothing = 0.28f;
            if (IsOwnerSeated || IsOwnerBusy)
            {
                lookGoal = new Vector3(6f, 0f, 0f);
            }
            else
            {
                glanceTimer -= dt;
                if (glanceTimer <= 0f)
                {
                    // The goal stands until the next glance is due, 1.5 to 4 s later; about one
                    // glance in three also tilts the head.
                    glanceTimer = RandomRange(1.5f, 4f);
                    var pitch = RandomRange(-14f, 12f);
                    var yaw = RandomRange(-55f, 35f);
                    var tilt = Random.NextDouble() < 0.35 ? RandomRange(-18f, 18f) : 0f;
                    lookGoal = new Vector3(pitch, yaw, tilt);
                }
            }
        }

        lookAngles = new Vector3(
            MathX.SmoothDamp(lookAngles.X, lookGoal.X, ref lookVelocity.X, smoothing, dt),
            MathX.SmoothDamp(lookAngles.Y, lookGoal.Y, ref lookVelocity.Y, smoothing, dt),
            MathX.SmoothDamp(lookAngles.Z, lookGoal.Z, ref lookVelocity.Z, smoothing, dt));
        // Winding up draws the neck back in step with the fire, 0.5 at 0.275 s and 1 at
        // FlameStart; the flames then throw it the other way to -0.7.
        var pullTarget = windUp ? MathX.Clamp01(fireTime / FlameStart) : flaming ? -0.7f : charge * 0.4f;
        pull = MathX.LerpUnclamped(pull, pullTarget, 1f - MathF.Exp(-14f * dt));
        var clock = Clock;
        var shake = flaming ? 0.9f * MathF.Sin(clock * 46f) : charge * MathF.Sin(clock * 31f) * 0.8f;
        var nod = 0f;
        if (yawnTime > 0f)
        {
            // Half a sine, so the nod starts and ends at 0 and peaks in mid-yawn, even though
            // yawnTime runs backwards.
            nod = -14f * MathF.Sin(MathF.PI * yawnTime / YawnLength);
        }
        else if (sneezeTime > 0f)
        {
            var s = SneezeAge;
            // Builds to -20 over 0.28 s, flips to 22 at the burst and dies away, to about 11 a
            // tenth of a second later.
            nod = s < SneezeBurst ? -20f * (s / SneezeBurst) : 22f * MathF.Exp(-7f * (s - SneezeBurst));
        }

        var yawTotal = shake + lookAngles.Y;
        var neckTurn = MathX.Euler(0f, yawTotal * 0.5f, 0f);
        var neckRotation = neckTurn * MathX.Euler((pull * -24f) + (charge * -12f), 0f, 0f);
        if (neck is not null)
        {
            neck.LocalRotation = neckRotation;
            // Built from the rest position each frame, so the offset does not add up.
            neck.LocalPosition = neckRest + Vector3.Transform(new Vector3(0f, 0f, pull * -0.006f), neckTurn);
        }

        if (aim is not null)
        {
            // Undoes the neck's rotation before applying the full angles, which is right while aim
            // hangs directly from the neck: for a yaw of 40 the neck turns 20 and the head ends at
            // 40, not 60.
            aim.LocalRotation = Quaternion.Inverse(neckRotation) * MathX.Euler(0f, yawTotal, 0f) * MathX.Euler(nod + lookAngles.X, 0f, lookAngles.Z);
        }
    }

    private void UpdateJaw(bool windUp, bool flaming, float dt)
    {
        var clock = Clock;
        var lowWindUp = 9f + (2f * MathF.Sin(clock * 26f));
        float target;
        if (flaming)
        {
            target = 30f + (2f * MathF.Sin(clock * 40f));
        }
        else if (windUp)
        {
            target = lowWindUp;
        }
        else if (sneezeTime > 0f)
        {
            var s = SneezeAge;
            target = s < SneezeBurst ? 8f : 30f * MathF.Exp(-8f * (s - SneezeBurst));
            // The sneezed flag keeps the sound and sparks to one burst; StartSneeze clears it for
            // the next.
            if (s >= SneezeBurst && !sneezed)
            {
                sneezed = true;
                PlayVoice(sneeze, 0.5f);
                EmitCoreBurst(7);
            }
        }
        else if (yawnTime > 0f)
        {
            target = 38f * MathF.Sin(MathF.PI * yawnTime / YawnLength);
        }
        else
        {
            target = charge > 0.5f ? 8f : 0f;
        }

        // Both timers run down here and nowhere else in the frame, whichever branch was taken
        // above.
        yawnTime = MathF.Max(0f, yawnTime - dt);
        sneezeTime = MathF.Max(0f, sneezeTime - dt);
        if (jaw is not null)
        {
            jaw.LocalRotation = Quaternion.Slerp(jaw.LocalRotation, MathX.Euler(target, 0f, 0f), 1f - MathF.Exp(-22f * dt));
        }
    }

    private void UpdateLids(float dt)
    {
        blinkTimer -= dt;
        if (blinkTimer <= 0f)
        {
            blinkTimer = RandomRange(2.5f, 6f);
        }

        var s = SneezeAge;
        float goal;
        // Greater angles close the lid further. yawnTime counts down from 2, so the eyes stay open
        // for the first half second of a yawn.
        if ((yawnTime > 0f && yawnTime < 1.5f) || (sneezeTime > 0f && s > 0.168f && s < 0.53f))
        {
            goal = LidClosed;
        }
        else if (charge > 0.3f)
        {
            goal = -24f;
        }
        else
        {
            goal = alert ? -12f : -34f;
        }

        lidAngle = MathX.MoveTowards(lidAngle, goal, LidSpeed * dt);
        // The blink is the last 0.12 s of the countdown. It replaces the shown angle only, so
        // lidAngle goes on easing and the lid returns to it at once. A charge of 0.3 or more holds
        // blinks back.
        var shown = blinkTimer < 0.12f && charge < 0.3f ? 86f : lidAngle;
        if (lidL is not null)
        {
            lidL.LocalRotation = MathX.Euler(0f, -eyeOut, 0f) * MathX.Euler(0f, 0f, focus * -18f) * MathX.Euler(shown, 0f, 0f);
        }

        if (lidR is not null)
        {
            lidR.LocalRotation = MathX.Euler(0f, eyeOut, 0f) * MathX.Euler(0f, 0f, focus * 18f) * MathX.Euler(shown, 0f, 0f);
        }

        // Narrows the pupil along x and z only; an alert focus of 0.55 gives about 0.75.
        var k = MathX.LerpUnclamped(1f, 0.55f, focus);
        if (pupilL is not null)
        {
            pupilL.LocalScale = new Vector3(k, 1f, k);
        }

        if (pupilR is not null)
        {
            pupilR.LocalScale = new Vector3(k, 1f, k);
        }
    }

    private void UpdateGlow()
    {
        var g = SmoothStep01(charge);
        var clock = Clock;
        SetSpread(g, charge * MathF.Sin(clock * 24f) * 2.5f);
        if (gem is not null)
        {
            // With no charge the scale is 0, so the gem is hidden until a fire builds up.
            gem.LocalScale = Vector3.One * g * (1.04f + (0.1f * MathF.Sin(clock * 12f)));
        }
    }

    private void SetSpread(float s, float k)
    {
        // s opens everything from folded at 0 to spread at 1, and k adds a tremble in degrees.
        // Empty places in the array are allowed.
        foreach (var spike in spikes)
        {
            if (spike is null)
            {
                continue;
            }

            spike.LocalRotation = MathX.Euler(MathX.LerpUnclamped(-14f, 22f, s) + (k * 0.6f), 0f, 0f);
            spike.LocalScale = Vector3.One * MathX.LerpUnclamped(0.9f, 1.4f, s);
        }

        if (spreadL is not null)
        {
            spreadL.LocalRotation = MathX.Euler(0f, s * 58f, k - (42f * s));
            spreadL.LocalScale = Vector3.One * MathX.LerpUnclamped(1f, 1.45f, s);
        }

        if (spreadR is not null)
        {
            spreadR.LocalRotation = MathX.Euler(0f, (s * -48f) - (10f * s), (34f * s) - k);
            spreadR.LocalScale = Vector3.One * MathX.LerpUnclamped(1f, 1.2f, s);
        }
    }
}
