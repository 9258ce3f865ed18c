using System.Numerics;
using System.Text.Json;
using Engine;
using Engine.Core;
using Game.Character.Contracts;
using Game.Core;
using Game.Core.World;
using Zyvel.GameNetwork.General;

namespace Game.Character;

/// <summary>The character's remote calls: what the owner sends and what every client does when one arrives.</summary>
public sealed partial class RootCharacter
{
    public const string FlyFxCall = "NetFlyFx";
    public const string BindCharacterCall = "NetBindCharacter";
    public const string SendChatCall = "NetSendChat";
    public const string RunAnimationCall = "NetRunAnimation";
    public const string RunAnimationSeamlessCall = "NetRunAnimationSeamless";
    public const string CrossFadeAnimationCall = "NetCrossFadeAnimation";
    public const string WeaponShotCall = "NetWeaponShot";
    public const string WeaponActionCall = "NetWeaponAction";
    public const string DamageCall = "NetDamage";
    public const string ShowAlertCall = "NetShowAlert";
    public const string TeleportStartCall = "NetTeleportStart";
    public const string TeleportEndCall = "NetTeleportEnd";
    public const string InteractivePacketCall = "NetInteractivePacket";
    public const string InteractionIntegerCall = "NetInteractionInteger";
    public const string InteractionStringCall = "NetInteractionString";
    public const string ItemEmitIntCall = "NetEquippableItem_EmitInt";
    public const string ItemEmitStringCall = "NetEquippableItem_EmitString";
    public const string InteractionCharacterStringCall = "NetInteractionCharacterString";

    /// <summary>Fly effects closer together than this on one character are dropped.</summary>
    public const float FlyFxInterval = 0.25f;

    /// <summary>The largest amount a fly effect shows.</summary>
    public const int MaxFlyFxAmount = 1_000_000;

    /// <summary>A hit reaches the character when its point lies this close.</summary>
    public const float DamageReach = 1f;

    /// <summary>The damage one hit reports.</summary>
    public const int DamageAmount = 5;

    public const string DamageReason = "damage";

    /// <summary>The chat kinds of "NetSendChat".</summary>
    public const string ChatTyping = "isTyping";
    public const string ChatEmoji = "emoji";
    public const string ChatText = "text";

    private double lastFlyFxTime = double.NegativeInfinity;

    /// <summary>The state the body's animator was last cross-faded to through <see cref="CrossFadeAnimation"/>.</summary>
    public string? LastCrossFade { get; private set; }

    /// <summary>Raised when a fly effect is played on this character (its name, the target and the clamped amount).</summary>
    public event Action<string, RootCharacter, int>? FlyFxPlayed;

    /// <summary>The owner's fly effect toward another character: played here, then sent to the copies.</summary>
    public void SendFlyFx(string name, RootCharacter target, int amount)
    {
        if (!IsOwner() || target?.NetworkObject is not { } targetObject)
        {
            return;
        }

        lastFlyFxTime = Time.TimeAsDouble;
        PlayFlyFx(name, target, Math.Clamp(amount, 0, MaxFlyFxAmount));
        NetworkObject!.SendRpc(FlyFxCall, name ?? string.Empty, unchecked((int)targetObject.NetworkId), amount);
    }

    public void SendTyping() => SendChat(ChatTyping, string.Empty);

    public void SendEmoji(string emoji) => SendChat(ChatEmoji, emoji);

    public void SendChatText(string text) => SendChat(ChatText, text);

    /// <summary>Sends a clip to every client; this client plays it when its own call comes back.</summary>
    public void RunAnimation(string name, float fade, int layer) =>
        NetworkObject?.SendRpc(RunAnimationCall, name ?? string.Empty, fade, layer);

    /// <summary>Plays a clip here at once, then sends it to the copies.</summary>
    public void RunAnimationSeamless(string name, float fade, int layer)
    {
        Body?.CrossFade(name, fade, layer);
        NetworkObject?.SendRpc(RunAnimationSeamlessCall, name ?? string.Empty, fade, layer);
    }

    /// <summary>Cross-fades the body's animator to a state here and on every copy.</summary>
    public void CrossFadeAnimation(string name, float fade)
    {
        LastCrossFade = name;
        NetworkObject?.SendRpc(CrossFadeAnimationCall, name ?? string.Empty, fade);
        Body?.Animator?.CrossFadeInFixedTime(name ?? string.Empty, fade);
    }

    /// <summary>
    /// Makes the body fall flat: the behaviour state machine's "flatFall" trigger, held 0.2 s, and the seat-and-fall
    /// module's fall, which shows the body tipping while the machine is in that state.
    /// </summary>
    public void PlayFlatFall()
    {
        Body?.GetComponent<Morik.StateMachine.StateMachineDirector>()?.SetPublicTrigger("flatFall", 0.2f);
        SeatFall?.FlatFall();
    }

    [NetRpc]
    public void NetFlyFx(NetPlayer sender, string name, int targetId, int amount)
    {
        if (sender.IsLocal)
        {
            return;
        }

        var now = Time.TimeAsDouble;
        if (now - lastFlyFxTime < FlyFxInterval - 1e-6)
        {
            return;
        }

        lastFlyFxTime = now;
        var handler = NetworkObject?.Handler ?? GameNetworkHandler.Existing;
        if (handler?.FindObject(unchecked((uint)targetId)) is { } found && found.GetComponent<RootCharacter>() is { IsDestroyed: false } target)
        {
            PlayFlyFx(name ?? string.Empty, target, Math.Clamp(amount, 0, MaxFlyFxAmount));
        }
    }

    [NetRpc]
    public void NetBindCharacter(NetPlayer sender, string name)
    {
        if (effectsAnimator is { } a && a.LayerCount > 0)
        {
            a.CrossFadeInFixedTime("switchCharacter", 0.1f);
        }
        else
        {
            // Without the switch effect the new body is shown at once.
            RefreshSwitchAnimEvent();
        }
    }

    [NetRpc]
    public void NetSendChat(NetPlayer sender, string kind, string text) => infoPointUI?.ShowChat(kind, text);

    [NetRpc]
    public void NetRunAnimation(NetPlayer sender, string name, float fade, int layer)
    {
        if (RemoteCallGuard.Finite(NetworkObject, RunAnimationCall, fade))
        {
            Body?.CrossFade(name, fade, layer);
        }
    }

    [NetRpc]
    public void NetRunAnimationSeamless(NetPlayer sender, string name, float fade, int layer)
    {
        if (!sender.IsLocal && RemoteCallGuard.Finite(NetworkObject, RunAnimationSeamlessCall, fade))
        {
            Body?.CrossFade(name, fade, layer);
        }
    }

    [NetRpc]
    public void NetCrossFadeAnimation(NetPlayer sender, string name, float fade)
    {
        if (!RemoteCallGuard.Finite(NetworkObject, CrossFadeAnimationCall, fade))
        {
            return;
        }

        LastCrossFade = name;
        Body?.Animator?.CrossFadeInFixedTime(name ?? string.Empty, fade);
    }

    [NetRpc]
    public void NetWeaponShot(NetPlayer sender, Vector3 point, Vector3 normal, int impact)
    {
        if (!sender.IsLocal && RemoteCallGuard.Finite(NetworkObject, WeaponShotCall, point, normal))
        {
            weapons?.OnRemoteShot(point, normal, impact);
        }
    }

    [NetRpc]
    public void NetWeaponAction(NetPlayer sender, int action)
    {
        if (!sender.IsLocal)
        {
            weapons?.OnRemoteAction(action);
        }
    }

    [NetRpc]
    public void NetDamage(NetPlayer sender, Vector3 point, Vector3 direction, float amount)
    {
        if (!IsOwner() || !RemoteCallGuard.Finite(NetworkObject, DamageCall, point, direction) || !RemoteCallGuard.Finite(NetworkObject, DamageCall, amount))
        {
            return;
        }

        if (Vector3.Distance(point, Transform.Position) > DamageReach)
        {
            return;
        }

        RunAnimation("damage", 0.2f, 2);
        Zyvel.Core.ServerHandler.Current?.Request<JsonElement>("ReportDamage", null, DamageAmount, DamageReason);
    }

    [NetRpc]
    public void NetShowAlert(NetPlayer sender, int kind)
    {
        // A player is marked wanted by its own game, on its own character; nobody else may put the mark on it.
        if (Zyvel.GameNetwork.General.OwnerCalls.Accept(NetworkObject, sender, ShowAlertCall))
        {
            infoPointUI?.ShowAlert(kind);
        }
    }

    [NetRpc]
    public void NetTeleportStart(NetPlayer sender, int unused) => effectsAnimator?.CrossFadeInFixedTime("teleportStart", 0.1f);

    [NetRpc]
    public void NetTeleportEnd(NetPlayer sender, int unused) => effectsAnimator?.CrossFadeInFixedTime("teleportEnd", 0.1f);

    [NetRpc]
    public void NetInteractivePacket(NetPlayer sender, DataNode packet)
    {
        if (IsOwner() && packet is not null && SenderCharacter(sender) is { } character)
        {
            interactionHandler?.Handle(sender, character, packet, InteractionStamp.Now());
        }
    }

    [NetRpc]
    public void NetInteractionInteger(NetPlayer sender, int hashId, byte code, int value) =>
        UniversalStaticGameObject.ByHash(hashId)?.GetComponent<IInteractionReceiver>()?.OnInteractionInteger(sender, code, value);

    [NetRpc]
    public void NetInteractionString(NetPlayer sender, int hashId, string first, string second) =>
        UniversalStaticGameObject.ByHash(hashId)?.GetComponent<IInteractionReceiver>()?.OnInteractionString(sender, first ?? string.Empty, second ?? string.Empty, InteractionStamp.Now());

    [NetRpc]
    public void NetInteractionCharacterString(NetPlayer sender, string ability, string data)
    {
        // Sent to the target's owner only; a copy that hears it acts on nobody's behalf.
        if (!IsOwner() || SenderCharacter(sender) is not { } user || user.Body?.data is not { } record)
        {
            return;
        }

        var found = record.interactiveCardAbilities.Find(a => string.Equals(a.name, ability, StringComparison.Ordinal));
        if (found is not ICardAbilityEffect effect)
        {
            return;
        }

        DataNode node;
        try
        {
            node = DataNode.FromJson(string.IsNullOrEmpty(data) ? "{}" : data);
        }
        catch (JsonException)
        {
            Engine.Diagnostics.Log.Warning($"[GameNetwork] {InteractionCharacterStringCall} on object {NetworkObject?.NetworkId} carries data that is no JSON; dropped.");
            return;
        }

        effect.OnApplied(user, node, InteractionStamp.Now());
    }

    /// <summary>The body is rebuilt from the current "characterName" (the switch effect's event).</summary>
    public void RefreshSwitchAnimEvent() => BuildBody();

    private void SendChat(string kind, string text)
    {
        NetworkObject?.SendRpc(SendChatCall, kind, text ?? string.Empty);
        infoPointUI?.ShowChat(kind, text);
    }

    private void PlayFlyFx(string name, RootCharacter target, int amount)
    {
        var from = (Body?.Transform ?? Transform).Position + new Vector3(0, 1.2f, 0);
        var to = (target.Body?.Transform ?? target.Transform).Position + new Vector3(0, 1.2f, 0);
        flyFx?.Play(name, this, target, from, to, amount);
        SafeRaise.Raise(FlyFxPlayed, name, target, amount, "[Character] fly effect played");
    }

    private RootCharacter? SenderCharacter(NetPlayer sender)
    {
        if (WorldManager.Instance is not { } world)
        {
            return null;
        }

        foreach (var character in world.Characters)
        {
            if (character is { IsDestroyed: false } && character.NetworkObject?.Owner is { } o && (ReferenceEquals(o, sender) || o.PlayerId == sender.PlayerId))
            {
                return character;
            }
        }

        return null;
    }
}
