using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;

namespace Game.Content.Humanoid;

/// <summary>
/// Plants the built-in character's feet on uneven ground: in the base layer's IK pass each animated foot looks
/// down for the ground below it, is raised or lowered onto it and tilted with its slope, and the hips come down
/// as far as the lower foot needs. Heights and slopes are smoothed so steps do not snap. Main thread.
/// </summary>
public sealed class HumanoidFootIK : Behaviour, IAnimatorIKHandler
{
    private Animator? animator;
    private readonly float[] heights = new float[2];
    private readonly Vector3[] normals = [Vector3.UnitY, Vector3.UnitY];
    private float pelvis;

    /// <summary>How much the feet follow the ground (0 leaves them as animated).</summary>
    [field: SerializeField]
    public float Weight { get; set; } = 1f;

    /// <summary>Highest a foot is raised or lowered, in metres.</summary>
    [field: SerializeField]
    public float MaxStep { get; set; } = 0.45f;

    /// <summary>Largest tilt of a foot toward the slope, in degrees.</summary>
    [field: SerializeField]
    public float MaxFootAngle { get; set; } = 35f;

    /// <summary>Rate (per second) at which foot heights and the hips follow the ground.</summary>
    [field: SerializeField]
    public float Smoothing { get; set; } = 16f;

    /// <summary>Layers that count as ground.</summary>
    [field: SerializeField]
    public int GroundMask { get; set; } = Physics.DefaultRaycastLayers;

    /// <summary>The left and right foot's last correction (metres up).</summary>
    public (float Left, float Right) FootOffsets => (heights[0], heights[1]);

    public float PelvisOffset => pelvis;

    protected override void Awake() => animator = GetComponent<Animator>();

    public void OnAnimatorIK(int layerIndex)
    {
        if (layerIndex != 0 || animator is null || Weight <= 0f || EngineHost.Current?.Physics is not PhysicsWorld)
        {
            return;
        }

        // A character body's puppeteer plants the feet itself; two would lower the hips twice.
        if (GetComponent<Game.Character.Body.IBodyPuppeteer>() is Behaviour { IsActiveAndEnabled: true })
        {
            return;
        }
        var dt = Time.DeltaTime;
        var k = dt > 0f ? 1f - MathF.Exp(-Smoothing * dt) : 1f;
        var root = Transform.Position;
        var up = Transform.Up;
        for (var f = 0; f < 2; f++)
        {
            var goal = (AvatarIKGoal)f;
            var foot = animator.GetIKPosition(goal);
            var origin = new Vector3(foot.X, root.Y + MaxStep + 0.05f, foot.Z);
            var target = 0f;
            var normal = Vector3.UnitY;
            if (Physics.Raycast(origin, -Vector3.UnitY, out var hit, 2f * MaxStep + 0.05f, GroundMask, QueryTriggerInteraction.Ignore))
            {
                target = Math.Clamp(hit.Point.Y - root.Y, -MaxStep, MaxStep);
                normal = hit.Normal;
            }
            heights[f] += (target - heights[f]) * k;
            normals[f] = Vector3.Normalize(Vector3.Lerp(normals[f], normal, k));
        }
        pelvis += (MathF.Min(0f, MathF.Min(heights[0], heights[1])) - pelvis) * k;
        var w = Weight;
        animator.BodyPosition += up * (pelvis * w);
        for (var f = 0; f < 2; f++)
        {
            var goal = (AvatarIKGoal)f;
            var foot = animator.GetIKPosition(goal);
            var footRotation = animator.GetIKRotation(goal);
            var tilt = TwoBoneTilt(up, normals[f], MaxFootAngle);
            var bottom = f == 0 ? animator.LeftFeetBottomHeight : animator.RightFeetBottomHeight;
            // A foot lifted in its step keeps its animated turn; one on the ground lies along the slope.
            var lift = Math.Clamp((Vector3.Dot(foot - root, up) - bottom) / 0.12f, 0f, 1f);
            animator.SetIKPosition(goal, foot + up * heights[f]);
            animator.SetIKPositionWeight(goal, w);
            animator.SetIKRotation(goal, tilt * footRotation);
            animator.SetIKRotationWeight(goal, (1f - lift) * w);
            // Knees point the way the body faces.
            animator.SetIKHintPosition((AvatarIKHint)f, foot + up * 0.5f + Transform.Forward * 0.6f);
            animator.SetIKHintPositionWeight((AvatarIKHint)f, 0.5f * w);
        }
    }

    private static Quaternion TwoBoneTilt(Vector3 up, Vector3 normal, float maxDegrees)
    {
        var angle = MathX.Angle(up, normal);
        var full = MathX.FromToRotation(up, normal);
        return angle <= maxDegrees || angle < 1e-4f ? full : Quaternion.Slerp(Quaternion.Identity, full, maxDegrees / angle);
    }
}
