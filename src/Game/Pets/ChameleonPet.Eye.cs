using System.Numerics;
using Engine.Core;

namespace Game.Pets;

/// <summary>
/// The chameleon's eyes. One eye: a turret that turns to look and a pupil that closes to blink, in the head frame. Each
/// eye draws its own glances, so the two look different ways unless both follow the fly. Main thread.
/// </summary>
public sealed partial class ChameleonPet
{
    [Serializable]
    public sealed class Eye
    {
        public const float MaxTurn = 80f;
        public const float FollowHold = 0.3f;
        public const float FollowSpeed = 900f;
        public const float QuickSpeed = 620f;
        public const float SlowSpeed = 70f;
        public const float BlinkLength = 0.16f;

        public Transform? turret;
        public Transform? pupil;

        /// <summary>The eye's rest look direction in the head frame.</summary>
        public Vector3 rest = Vector3.UnitZ;

        public Quaternion Current { get; private set; } = Quaternion.Identity;

        public Quaternion Goal { get; private set; } = Quaternion.Identity;

        public float GlanceTimer { get; private set; }

        public float TurnSpeed { get; private set; } = QuickSpeed;

        public float BlinkTimer { get; private set; } = 2f;

        /// <summary>Follows <paramref name="target"/> (a head-frame point) or glances about on its own.</summary>
        public void UpdateEye(Vector3? target, float dt, PetBase pet)
        {
            ArgumentNullException.ThrowIfNull(pet);
            GlanceTimer -= dt;
            var from = turret?.LocalPosition ?? Vector3.Zero;
            if (target is { } t)
            {
                Goal = MathX.RotateTowards(Quaternion.Identity, MathX.FromToRotation(rest, t - from), MaxTurn);
                GlanceTimer = FollowHold;
                TurnSpeed = FollowSpeed;
            }
            else if (GlanceTimer <= 0f)
            {
                GlanceTimer = pet.RandomRange(0.5f, 2f);
                // Mostly quick darts, now and then a slow roll.
                TurnSpeed = pet.Random.NextDouble() < 0.75 ? QuickSpeed : SlowSpeed;
                var pitch = pet.RandomRange(-50f, 45f);
                var yaw = pet.RandomRange(-75f, 75f);
                Goal = MathX.RotateTowards(Quaternion.Identity, MathX.FromToRotation(rest, Vector3.Transform(rest, MathX.Euler(pitch, yaw, 0f))), MaxTurn);
            }

            Current = MathX.RotateTowards(Current, Goal, TurnSpeed * dt);
            if (turret is not null)
            {
                turret.LocalRotation = Current;
            }

            BlinkTimer -= dt;
            if (BlinkTimer <= 0f)
            {
                BlinkTimer = pet.RandomRange(2.5f, 7f);
            }

            if (pupil is not null)
            {
                pupil.LocalScale = BlinkTimer < BlinkLength ? new Vector3(1f, 0.12f, 1f) : Vector3.One;
            }
        }
    }
}
