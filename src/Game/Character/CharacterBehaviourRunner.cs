using System.Numerics;
using Engine;
using Engine.Core;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Character;

/// <summary>
/// Carries the module events of one character between clients and runs the modules' runner hooks. It sits on the
/// character's object beside the root so that the remote calls of the module events find it. Main thread.
/// </summary>
public sealed class CharacterBehaviourRunner : Behaviour
{
    /// <summary>Remote call of an int module event: module index, code, value.</summary>
    public const string IntCall = "NetBehaviourInt";

    /// <summary>Remote call of a text module event: module index, code, text.</summary>
    public const string StringCall = "NetBehaviourString";

    /// <summary>Remote call of a vector module event: module index, code, value, vector.</summary>
    public const string VectorCall = "NetBehaviourVector";

    /// <summary>The character this runner serves.</summary>
    public RootCharacter? root;

    /// <summary>Gives every module of the root its index and this runner.</summary>
    public void InitBehaviours(RootCharacter character)
    {
        root = character;
        var modules = character.Modules;
        for (var i = 0; i < modules.Count; i++)
        {
            modules[i].index = (byte)i;
            modules[i].runner = this;
        }
    }

    // The target goes first and explicitly: a module index is a byte too, and would otherwise be taken for it.
    public void SendBehaviourInt(byte module, byte code, int value) =>
        root?.NetworkObject?.SendRpc(IntCall, RemoteCallTarget.All, module, code, value);

    public void SendBehaviourString(byte module, byte code, string value) =>
        root?.NetworkObject?.SendRpc(StringCall, RemoteCallTarget.All, module, code, value ?? string.Empty);

    public void SendBehaviourVector(byte module, byte code, int value, Vector3 vector) =>
        root?.NetworkObject?.SendRpc(VectorCall, RemoteCallTarget.All, module, code, value, vector);

    /// <summary>The module at <paramref name="index"/>, or null when the list is shorter.</summary>
    public CharacterBehaviour? GetBehaviour(byte index) =>
        root is { IsDestroyed: false } r && index < r.Modules.Count ? r.Modules[index] : null;

    [NetRpc]
    public void NetBehaviourInt(NetPlayer sender, byte module, byte code, int value)
    {
        if (!sender.IsLocal && GetBehaviour(module) is { } behaviour)
        {
            behaviour.OnBehaviourInt(sender, code, value);
        }
    }

    [NetRpc]
    public void NetBehaviourString(NetPlayer sender, byte module, byte code, string value)
    {
        if (!sender.IsLocal && GetBehaviour(module) is { } behaviour)
        {
            behaviour.OnBehaviourString(sender, code, value ?? string.Empty);
        }
    }

    [NetRpc]
    public void NetBehaviourVector(NetPlayer sender, byte module, byte code, int value, Vector3 vector)
    {
        if (sender.IsLocal || !RemoteCallGuard.Finite(root?.NetworkObject, VectorCall, vector))
        {
            return;
        }

        GetBehaviour(module)?.OnBehaviourVector(sender, code, value, vector);
    }

    protected override void Update()
    {
        if (root is not { IsDestroyed: false } r)
        {
            return;
        }

        var owner = r.IsOwner();
        var modules = r.Modules;
        for (var i = 0; i < modules.Count; i++)
        {
            if (modules[i].ShouldRun(owner))
            {
                modules[i].OnRunnerUpdate();
            }
        }
    }

    protected override void LateUpdate()
    {
        if (root is not { IsDestroyed: false } r)
        {
            return;
        }

        var owner = r.IsOwner();
        var modules = r.Modules;
        for (var i = 0; i < modules.Count; i++)
        {
            if (modules[i].ShouldRun(owner))
            {
                modules[i].OnRunnerLateUpdate();
            }
        }
    }

    protected override void OnDestroy()
    {
        if (root is null)
        {
            return;
        }

        foreach (var module in root.Modules)
        {
            module.OnShutdown();
        }
    }
}
