using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;

namespace Game.Content.Humanoid;

/// <summary>A built-in character as built: its root object, animator, skinned body and foot IK.</summary>
public sealed record HumanoidModel(GameObject Root, Animator Animator, SkinnedMeshRenderer Body, HumanoidFootIK FootIK, HumanoidLook Look)
{
    public Transform Transform => Root.Transform;

    public MeshRenderer Renderer => Body.Renderer;
}
