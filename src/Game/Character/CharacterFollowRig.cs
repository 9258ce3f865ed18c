using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Input;
using Game.Cameras;
using Game.Core;

namespace Game.Character;

/// <summary>
/// The solver of a character's third-person camera: once per camera update it carries the look pivot with the
/// character, lets the pivot's height trail a little behind jumps and falls (snapping after a teleport), shifts the
/// shoulder with strafing and vertical speed, eases the distance with speed and pitch, widens the lens with speed,
/// blends into the aim view, and into first person when the player asked for it. It writes all of that into the
/// character's <see cref="ThirdPersonFollow"/>, which then places the camera and keeps it out of walls.
/// A character whose body gives no look pivot gets one of the rig's own, turned by the look input. Main thread.
/// </summary>
public sealed class CharacterFollowRig
{
    /// <summary>Metres over the feet of the pivot the rig makes for a body without one (about the hips: the shoulder offset lifts the camera to the eyes).</summary>
    public const float OwnPivotHeight = 0.7f;

    /// <summary>The rig's own pivot's pitch limits, the same as a body's look.</summary>
    public const float MinPitch = -50f, MaxPitch = 80f;

    /// <summary>Degrees per unit of the mouse's horizontal and vertical axes (before the player's sensitivity).</summary>
    public const float MouseTurnRate = 12f;

    /// <summary>Degrees per pixel the on-screen look pad was dragged.</summary>
    public const float PadTurnRate = 0.2f;

    /// <summary>The horizontal speed taken as full movement speed (a run), metres per second.</summary>
    public const float FullSpeed = 5f;

    private readonly RootCharacter root;
    private readonly CharacterCameraSettings settings;
    private Transform? followed;
    private bool ownPivot;
    private readonly Vector3 followedLocal;
    private ThirdPersonFollow? follow;
    private float savedRadius;
    private float savedFov;

    // Vertical follow.
    private float followedHeight;
    private float verticalVelocity;
    private bool verticalStarted;
    private Vector3 lastPivot;
    private bool hasLastPivot;
    private float pivotVerticalSpeed;
    private float pivotSpeed;

    private float strafe;
    private float verticalShift;
    private float speedDistanceValue;
    private float speedDistanceVelocity;
    private float speedFovTerm;
    private float baseFovTerm;
    private Vector2 aimShoulder;
    private float aimDistanceValue;
    private float aimBlend;
    private float aimMark = -1f;
    private float followWeight = 1f;
    private int solvedFrame = -1;

    private float ownYaw;
    private float ownPitch = 10f;

    public CharacterFollowRig(RootCharacter root, CharacterCameraSettings settings, Transform? followedTransform)
    {
        this.root = root ?? throw new ArgumentNullException(nameof(root));
        this.settings = settings ?? new CharacterCameraSettings();
        if (followedTransform is not null)
        {
            followed = followedTransform;
            followedLocal = root.Transform.InverseTransformPoint(followed.Position);
        }
        else
        {
            // Made only when a camera is bound: the copies of other players' characters never need one.
            followedLocal = root.Transform.InverseTransformPoint(Feet(root) + (Vector3.UnitY * OwnPivotHeight));
        }
        aimShoulder = this.settings.aimShoulderOffset;
        aimDistanceValue = this.settings.aimDistance;
        baseFovTerm = SettingsManager.Fov;
    }

    /// <summary>The pivot the camera follows (none before a camera is bound to a body without a pivot).</summary>
    public Transform? Followed => followed;

    /// <summary>The rig made the pivot itself and turns it from the look input.</summary>
    public bool OwnsPivot => ownPivot;

    public CharacterCameraSettings Settings => settings;

    /// <summary>The follow the rig drives, or none.</summary>
    public ThirdPersonFollow? Follow => follow;

    public float AimBlend => aimBlend;

    /// <summary>0 in first person, 1 over the shoulder; eases between over the settings' blend time.</summary>
    public float FollowWeight => followWeight;

    /// <summary>The player asked for the first-person view.</summary>
    public bool FirstPerson => SettingsManager.FirstPerson;

    public bool IsAimView => aimBlend > 0.5f;

    public float FollowedHeight => followedHeight;

    /// <summary>Takes the follow that places this character's camera (none lets go of the one held).</summary>
    public void Bind(ThirdPersonFollow? camera)
    {
        if (ReferenceEquals(camera, follow))
        {
            return;
        }
        Release();
        follow = camera;
        if (camera is null)
        {
            return;
        }
        if (followed is null)
        {
            // The camera must not swing with every turn of the body, so the pivot is a free object carried along.
            followed = new GameObject("camTarget (camera)").Transform;
            followed.Position = PivotPosition();
            ownYaw = MathX.ToEuler(root.Transform.Rotation).Y;
            followed.Rotation = MathX.Euler(ownPitch, ownYaw, 0);
            ownPivot = true;
        }
        savedRadius = camera.CameraRadius;
        savedFov = camera.FieldOfView;
        camera.CameraRadius = settings.cameraRadius;
        camera.FollowTarget = followed;
        camera.IgnoreRoot = root.Transform;
        camera.Solving += OnSolving;
        ResetVertical(PivotPosition());
    }

    /// <summary>The vertical follow starts over at <paramref name="position"/>.</summary>
    public void ResetVertical(Vector3 position)
    {
        followedHeight = position.Y;
        verticalVelocity = 0f;
        verticalStarted = true;
        lastPivot = position;
        hasLastPivot = true;
    }

    /// <summary>Gives the camera back: the aim blend ends and the follow's own radius and lens return.</summary>
    public void Release()
    {
        aimBlend = 0f;
        if (follow is { } camera && EngineObject.IsAlive(camera))
        {
            camera.Solving -= OnSolving;
            camera.CameraRadius = savedRadius;
            camera.FieldOfView = savedFov;
            if (ReferenceEquals(camera.FollowTarget, followed))
            {
                camera.FollowTarget = null;
            }
        }
        follow = null;
    }

    /// <summary>Ends the rig: lets the camera go and removes a pivot of its own.</summary>
    public void Destroy()
    {
        Release();
        if (ownPivot && followed is not null && EngineObject.IsAlive(followed.GameObject))
        {
            GameObject.Destroy(followed.GameObject);
        }
    }

    private void OnSolving(float deltaTime) => Solve(root.Aiming, deltaTime);

    /// <summary>One solve of the frame with the frame's time.</summary>
    public void Solve(bool aim) => Solve(aim, Time.DeltaTime);

    /// <summary>One solve; a second one in the same frame does nothing.</summary>
    public void Solve(bool aim, float dt)
    {
        if (Time.FrameCount == solvedFrame && solvedFrame >= 0)
        {
            return;
        }
        solvedFrame = Time.FrameCount;
        if (!(dt > 0f) || !float.IsFinite(dt))
        {
            dt = 0f;
        }
        if (followed is null)
        {
            return;
        }
        PivotStep(dt);
        followWeight = MathX.MoveTowards(followWeight, FirstPerson ? 0f : 1f, settings.blendTime > 0f ? dt / settings.blendTime : 1f);
        if (aimMark < 0f)
        {
            aimMark = 0f;
            aimBlend = aim ? 1f : 0f;
        }
        else
        {
            aimBlend = MathX.MoveTowards(aimBlend, aim ? 1f : 0f, settings.aimResponsiveness * dt);
        }
        if (follow is not { } camera || !EngineObject.IsAlive(camera))
        {
            return;
        }
        // Aim targets: the character's own aim values where it supplies them.
        var wantedAimShoulder = root.aimCamera > 0f ? root.aimCameraShoulder : settings.aimShoulderOffset;
        var wantedAimDistance = root.aimCameraDistance > 0f ? root.aimCameraDistance : settings.aimDistance;
        aimShoulder = Vector2Towards(aimShoulder, wantedAimShoulder, settings.aimResponsiveness * dt);
        aimDistanceValue = MathX.MoveTowards(aimDistanceValue, wantedAimDistance, settings.aimResponsiveness * dt);

        // Shoulder.
        var xInput = root.NetworkObject?.GetFloat(RootCharacter.XInputParam, 0f) ?? 0f;
        strafe = MathX.MoveTowards(strafe, (float.IsFinite(xInput) ? Math.Clamp(xInput, -1f, 1f) : 0f) * settings.strafeShift, settings.strafeResponsiveness * dt);
        var wantedVertical = Math.Clamp(pivotVerticalSpeed * settings.verticalVelocityShift, -settings.maxVerticalShift, settings.maxVerticalShift);
        verticalShift = MathX.MoveTowards(verticalShift, wantedVertical, settings.verticalShiftResponsiveness * dt);
        var shoulder = new Vector2(settings.shoulderOffset.X + (strafe * followWeight), settings.shoulderOffset.Y - (verticalShift * followWeight));
        shoulder = Vector2.Lerp(shoulder, aimShoulder, aimBlend);

        // Distance.
        root.CurrentCameraDistance = MathX.MoveTowards(root.CurrentCameraDistance, root.baseCameraDistance, root.baseCameraDistanceLerpSpeed * dt);
        speedDistanceValue = MathX.SmoothDamp(speedDistanceValue, pivotSpeed * settings.speedDistance, ref speedDistanceVelocity, settings.speedDistanceSmoothTime, dt);
        var pitch = MathX.ToEuler(followed.Rotation).X;
        if (pitch > 180f)
        {
            pitch -= 360f;
        }
        var t = MathX.InverseLerp(settings.pitchRange.X, settings.pitchRange.Y, pitch);
        var pitchScale = float.Lerp(1f, float.Lerp(settings.pitchDistanceScale.X, settings.pitchDistanceScale.Y, t), followWeight);
        var distance = float.Lerp((root.CurrentCameraDistance * pitchScale) + speedDistanceValue, aimDistanceValue, aimBlend);

        // Lens.
        speedFovTerm = MathX.MoveTowards(speedFovTerm, pivotSpeed * settings.speedFov * followWeight, 3f * dt);
        baseFovTerm = MathX.MoveTowards(baseFovTerm, SettingsManager.Fov, root.fovCameraLerpSpeed * dt);
        var fov = speedFovTerm + (baseFovTerm * root.fovMul);
        if (root.aimCameraFov > 0f)
        {
            fov = float.Lerp(fov, root.aimCameraFov, aimBlend);
        }

        // First person: the pivot moves to the eye and the camera sits on it.
        camera.ShoulderOffset = new Vector3(shoulder.X, shoulder.Y, 0f) * followWeight;
        camera.CameraDistance = distance * followWeight;
        camera.FieldOfView = fov;
        if (followWeight < 1f)
        {
            var eye = root.QueryCameraAnchor(followed.Forward, settings.eyeUp, settings.eyeForward);
            followed.Position = Vector3.Lerp(eye, followed.Position, followWeight);
        }
        CollisionStep(camera);
    }

    /// <summary>The collision and clipping values the follow works with.</summary>
    public void CollisionStep(ThirdPersonFollow camera)
    {
        camera.CameraRadius = settings.cameraRadius;
        camera.NearClip = followWeight < 1f ? settings.nearClip : 0f;
    }

    /// <summary>Carries the pivot with the character, trails its height, and turns a pivot of the rig's own.</summary>
    public void PivotStep(float dt)
    {
        if (followed is null)
        {
            return;
        }
        var pivot = PivotPosition();
        if (!hasLastPivot || Vector3.DistanceSquared(pivot, lastPivot) > settings.snapDistance * settings.snapDistance)
        {
            ResetVertical(pivot);
        }
        if (dt > 0f)
        {
            var delta = pivot - lastPivot;
            pivotVerticalSpeed = delta.Y / dt;
            pivotSpeed = Math.Clamp(new Vector2(delta.X, delta.Z).Length() / dt / FullSpeed, 0f, 1f);
        }
        lastPivot = pivot;
        if (!verticalStarted)
        {
            ResetVertical(pivot);
        }
        var fast = settings.fastVerticalSpeed > 0f ? Math.Clamp(MathF.Abs(pivotVerticalSpeed) / settings.fastVerticalSpeed, 0f, 1f) : 1f;
        var smooth = float.Lerp(settings.verticalSmoothTime, settings.verticalSmoothTimeFast, fast);
        followedHeight = MathX.SmoothDamp(followedHeight, pivot.Y, ref verticalVelocity, smooth, dt);
        followedHeight = Math.Clamp(followedHeight, pivot.Y - settings.maxVerticalLag, pivot.Y + settings.maxVerticalLag);
        followed.Position = new Vector3(pivot.X, float.Lerp(pivot.Y, followedHeight, followWeight), pivot.Z);
        if (ownPivot)
        {
            TurnOwnPivot();
        }
    }

    /// <summary>Where the pivot belongs this frame: its place at creation carried with the character, raised by the character's camera height.</summary>
    public Vector3 PivotPosition() => root.Transform.TransformPoint(followedLocal) + (Vector3.UnitY * root.cameraHeight);

    /// <summary>The eye point in first person (<paramref name="firstPerson"/>), else the pivot, along <paramref name="direction"/>.</summary>
    public Vector3 EyePoint(Vector3 direction, bool firstPerson) =>
        firstPerson || followed is null ? root.QueryCameraAnchor(direction, settings.eyeUp, settings.eyeForward) : followed.Position;

    // Mouse while its right button is held, and the HUD's look pad; the player's sensitivity and vertical
    // inversion apply to both.
    private void TurnOwnPivot()
    {
        var look = Vector2.Zero;
        if (Input.GetMouseButton(1))
        {
            look += new Vector2(Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y")) * MouseTurnRate;
        }
        if (InputSystemManager.rightStick is { } pad)
        {
            look += pad.value_2d * PadTurnRate;
        }
        ApplyLook(look);
    }

    /// <summary>Turns the rig's own pivot by a look of (yaw, pitch) degrees, with the player's sensitivity and inversion.</summary>
    public void ApplyLook(Vector2 look)
    {
        if (!ownPivot || followed is null || !float.IsFinite(look.X) || !float.IsFinite(look.Y))
        {
            return;
        }
        var sensitivity = SettingsManager.CameraIntensity;
        look *= float.IsFinite(sensitivity) && sensitivity > 0f ? sensitivity : 1f;
        if (SettingsManager.InvertCameraY)
        {
            look.Y = -look.Y;
        }
        ownYaw = MathX.Repeat(ownYaw + look.X, 360f);
        // Moving the mouse up looks up: a smaller pitch.
        ownPitch = Math.Clamp(ownPitch - look.Y, MinPitch, MaxPitch);
        followed.Rotation = MathX.Euler(ownPitch, ownYaw, 0);
    }

    /// <summary>A weapon's recoil: the view goes up by <paramref name="up"/> and sideways by <paramref name="side"/> degrees.</summary>
    public void Kick(float up, float side)
    {
        if (!ownPivot || followed is null || !float.IsFinite(up) || !float.IsFinite(side))
        {
            return;
        }
        ownYaw = MathX.Repeat(ownYaw + side, 360f);
        ownPitch = Math.Clamp(ownPitch - up, MinPitch, MaxPitch);
        followed.Rotation = MathX.Euler(ownPitch, ownYaw, 0);
    }

    /// <summary>The rig's own pivot's yaw and pitch in degrees.</summary>
    public Vector2 OwnLook => new(ownYaw, ownPitch);

    /// <summary>Turns the rig's own pivot to a yaw (a teleport, a respawn facing somewhere).</summary>
    public void FaceYaw(float yaw)
    {
        if (ownPivot && followed is not null && float.IsFinite(yaw))
        {
            ownYaw = MathX.Repeat(yaw, 360f);
            followed.Rotation = MathX.Euler(ownPitch, ownYaw, 0);
        }
    }

    // The bottom of the body collider; the character's own place without one.
    private static Vector3 Feet(RootCharacter root)
    {
        var at = root.Transform.Position;
        if (root.mainCollider is { } body && EngineObject.IsAlive(body))
        {
            at.Y = body.Bounds.Min.Y;
        }
        return at;
    }

    private static Vector2 Vector2Towards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        var length = d.Length();
        return length <= maxStep || length < 1e-6f ? to : from + (d / length * maxStep);
    }
}
