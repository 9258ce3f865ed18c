using Engine.Diagnostics;
using Game.Character;
using Game.Character.Contracts;
using Game.Core;
using Game.Data;
using Game.Places.Prison;
using Zyvel.Core;

namespace Game.Items.Cards;

/// <summary>
/// The police card: handcuffs a player near by, who is then taken to prison — on his own client, and only once
/// the server's data says he is a prisoner. Main thread.
/// </summary>
public sealed class HandcuffsCardAbility : InteractiveCardAbility
{
    /// <summary>The police character, whom no one handcuffs.</summary>
    public const string PoliceCharacterId = "Harwend";

    public const string WantedClip = "wanted";

    // A result can come before the server's prison update; the one pending wait for it, whoever's card it was.
    private static readonly Engine.Core.ServiceKey<PrisonWait> Waiting = new("HandcuffsCardAbility.Waiting");

    public override bool CanUseOn(RootCharacter target)
    {
        if (target.CharacterData?.name == PoliceCharacterId)
        {
            return Refuse("you_cant_handcuff_police");
        }
        if (PrisonArea.AreaOf(target.Transform.Position) is not null)
        {
            return Refuse("nickname_is_in_prison", target.Nickname);
        }
        if (!CardReach.IsNear(target))
        {
            return Refuse("handcuff_need_close_distance");
        }
        return true;
    }

    public override DataNode ApplyTo(RootCharacter target, InteractionStamp stamp)
    {
        Core.World.WorldManager.Instance?.LocalCharacter?.NetworkAudio?.PlayAudioFx(WantedClip, 1f);
        return EmptyResult();
    }

    public override void OnApplied(RootCharacter user, DataNode result, InteractionStamp stamp)
    {
        Log.Info("Handcuffs from " + user.Nickname);
        if (ServerHandler.Current is not { } server)
        {
            return;
        }
        if (IsImprisoned(server))
        {
            PrisonTransfer.Start();
            return;
        }
        // Only the next prison update counts, and it moves the player once however many results wait on it.
        if (Waiting.Value is { } pending)
        {
            pending.Cancel();
        }
        Waiting.Value = new PrisonWait(server);
    }

    /// <summary>Whether the player's server data holds a release time that lies after the server's now.</summary>
    public static bool IsImprisoned(ServerHandler server) =>
        server.ClientFlexData.Child("limitations").Child("prison").Child("release_time").GetDate(DateTime.MinValue) is var release
        && release > server.ServerNow;

    /// <summary>Whether a handcuffs result waits for the server's prison update.</summary>
    public static bool IsWaiting => Waiting.Value is { Done: false };

    /// <summary>The one-time listener on the player's "prison" data.</summary>
    private sealed class PrisonWait
    {
        private readonly DataNode prison;

        public PrisonWait(ServerHandler server)
        {
            prison = server.ClientFlexData.Child("limitations").Child("prison");
            prison.Changed += OnChanged;
        }

        public bool Done { get; private set; }

        public void Cancel()
        {
            Done = true;
            prison.Changed -= OnChanged;
        }

        private void OnChanged(string key, string? value, DataNode node)
        {
            Cancel();
            PrisonTransfer.Start();
        }
    }
}
