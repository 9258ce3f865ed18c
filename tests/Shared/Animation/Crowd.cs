using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Physics;
using Game.Content.Humanoid;

namespace Tests.Shared.Animation;

/// <summary>
/// Built-in characters in a grid on a ground with physics, walking on the spot: a base layer with the speed blend
/// tree, an upper-body layer waving, and foot IK probing the ground under each foot. The crowd benchmark times
/// them and a test pins their poses, so both run the same crowd.
/// </summary>
public static class Crowd
{
    public static List<HumanoidModel> Build(int count, Vector3 origin, float spacing)
    {
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        var controllers = new Dictionary<HumanoidLook, AnimatorController>();
        var models = new List<HumanoidModel>();
        var side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (var i = 0; i < count; i++)
        {
            var look = HumanoidLook.All[i % HumanoidLook.All.Count];
            if (!controllers.TryGetValue(look, out var controller))
            {
                controller = TwoLayers(HumanoidClips.For(look));
                controllers[look] = controller;
            }
            var model = HumanoidBuilder.Build(look, "walker " + i);
            model.Transform.Position = origin + new Vector3(i % side * spacing, 0, i / side * spacing);
            model.Animator.Controller = controller;
            // Each a little apart in speed and phase, so that no two poses are alike.
            model.Animator.SetFloat(HumanoidController.Speed, 0.3f + 0.6f * (i % 7) / 6f);
            model.Animator.Play("walk", 0, i * 0.137f % 1f);
            models.Add(model);
        }
        return models;
    }

    private static AnimatorController TwoLayers(HumanoidClips clips)
    {
        var c = new AnimatorController("crowd").AddParameter(HumanoidController.Speed, AnimatorParameterType.Float);
        var baseLayer = c.AddLayer("Base");
        baseLayer.IKPass = true;
        baseLayer.AddState("walk").Tree = new BlendTree(BlendTreeType.Simple1D, HumanoidController.Speed)
            .Add(clips[HumanoidClips.Idle], 0f)
            .Add(clips[HumanoidClips.Walk], 0.35f)
            .Add(clips[HumanoidClips.Run], 1f);
        var upper = c.AddLayer("Upper");
        upper.Mask.AddRange(HumanoidClips.UpperBody.Select(HumanBones.NameOf));
        upper.DefaultWeight = 0.8f;
        upper.AddState("wave", clips[HumanoidClips.Wave]);
        return c;
    }
}
