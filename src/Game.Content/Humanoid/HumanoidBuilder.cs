using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;

namespace Game.Content.Humanoid;

/// <summary>
/// Builds the built-in character: the standard skeleton in its bind pose, the skinned body on it, an animator
/// with the humanoid avatar and controller, and foot IK. Bodies, clips and controllers are made once per build
/// and shared by every character of it. Main thread (it makes objects in the current host).
/// </summary>
public static class HumanoidBuilder
{
    private static readonly Dictionary<HumanoidLook, (SkinnedMesh Mesh, AnimatorController Controller, Avatar Avatar)> made = new();
    private static readonly object madeLock = new();

    public static HumanoidModel Build(HumanoidLook look, string name = "Humanoid", Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(look);
        var (mesh, controller, avatar) = Assets(look);
        var root = new GameObject(name);
        if (parent is not null)
        {
            root.Transform.SetParent(parent, false);
        }
        // The pose is made before the animator binds to it, so the bind values it keeps are the T-pose.
        HumanoidSkeleton.Build(root.Transform, look);
        var bodyObject = new GameObject("Body");
        bodyObject.Transform.SetParent(root.Transform, false);
        var body = bodyObject.AddComponent<SkinnedMeshRenderer>();
        body.RootBone = root.Transform;
        body.SharedMesh = mesh;
        body.LowDetailMesh = FarBody(look);
        body.Material = new Material(Color.White, "Humanoid " + look.Name);
        var animator = root.AddComponent<Animator>();
        animator.Avatar = avatar;
        animator.Controller = controller;
        var feet = root.AddComponent<HumanoidFootIK>();
        return new HumanoidModel(root, animator, body, feet, look);
    }

    private static readonly Dictionary<HumanoidLook, SkinnedMesh> farBodies = new();

    /// <summary>The shared lighter body of a build, for a figure seen from afar (<see cref="SkinnedMeshRenderer.LowDetail"/>).</summary>
    public static SkinnedMesh FarBody(HumanoidLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        lock (madeLock)
        {
            if (!farBodies.TryGetValue(look, out var body))
            {
                body = HumanoidMesh.Build(look, far: true);
                farBodies[look] = body;
            }
            return body;
        }
    }

    /// <summary>The shared body, controller and avatar of a build.</summary>
    public static (SkinnedMesh Mesh, AnimatorController Controller, Avatar Avatar) Assets(HumanoidLook look)
    {
        lock (madeLock)
        {
            if (!made.TryGetValue(look, out var assets))
            {
                var ankle = HumanoidSkeleton.AnkleHeight * look.Height / 1.75f;
                assets = (HumanoidMesh.Build(look), HumanoidController.Create(HumanoidClips.For(look)), Avatar.StandardHumanoid("Humanoid " + look.Name, ankle, ankle));
                made[look] = assets;
            }
            return assets;
        }
    }
}
