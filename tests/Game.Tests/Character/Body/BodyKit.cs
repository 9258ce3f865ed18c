using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Core;
using Game.Character;
using Game.Character.Body;
using Morik.StateMachine;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Character.Body;

/// <summary>A character whose body sits where the game puts it: root → "charPoint" → model, with "camTarget" beside the model.</summary>
internal static class BodyKit
{
    /// <summary>Makes a person (owner or copy) with the model arrangement and a director on the model, started.</summary>
    public static (RootCharacter Root, BaseCharacter Body) Person(CharacterKit kit, NetPlayer? owner = null, bool withDirector = true, Action<NetworkObject>? before = null, bool withAnimator = true)
    {
        var template = Assets.Load<GameObject>(CharacterKit.ModelAddress)!;
        if (withAnimator && template.GetComponent<Animator>() is null)
        {
            template.AddComponent<Animator>();
        }

        if (withDirector && template.GetComponent<StateMachineDirector>() is null)
        {
            template.AddComponent<StateMachineDirector>();
        }

        var root = kit.Person(owner);
        var charPoint = new GameObject("charPoint");
        charPoint.Transform.SetParent(root.Transform, false);
        var camTarget = new GameObject("camTarget");
        camTarget.Transform.SetParent(charPoint.Transform, false);
        camTarget.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        before?.Invoke(root.NetworkObject!);
        kit.Test.Step();
        return (root, root.Body!);
    }
}

/// <summary>A puppeteer that remembers what the body asked of it, and the root's last cross-fade at each ask.</summary>
internal sealed class RecordingPuppeteer : Behaviour, IBodyPuppeteer
{
    private float footWeight = 0.5f;

    public List<string> Log { get; } = new();

    public RootCharacter? Root { get; set; }

    public float FootIKWeight
    {
        get => footWeight;
        set
        {
            footWeight = value;
            Log.Add("foot " + value + " after " + (Root?.LastCrossFade ?? "nothing"));
        }
    }

    public Vector3 BodyBend { get; set; }
}
