using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;
using Engine.Rendering;
using Game.Character;
using Game.Character.Contracts;
using Game.Core;
using Game.Core.Shared;
using Game.Core.World;
using Game.Data;
using Game.Data.Economy;
using Zyvel.Core;
using Game.Ui.Framework;
using Game.Ui.Screens.Store;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Places;

/// <summary>
/// The base of every interactive place of the city: its trigger volume and users, the offer on the HUD or the
/// entry at once, the requirement and energy checks, the local player's begin and end (page, animation, the
/// character's current place, the announcement to the others, the bus events), the string and integer messages
/// the players' clients exchange about the place, requests between places and a cache scoped to the place.
/// A place is named on the network by the hash of its <see cref="UniversalStaticGameObject"/>. The component's
/// enabled flag is on exactly while the local player is engaged, so a subclass's frame step runs only then.
/// Main thread.
/// </summary>
public class InteractionBase : Behaviour, ITriggerReceiver, IInteractionReceiver, IInteractiveArea
{
    public const string BeginCharacterKey = "beginCharacter";
    public const string EndCharacterKey = "endCharacter";
    public const string PingKey = "ping";
    public const string PongKey = "pong";
    public const string RequestKey = "request";
    public const string FromHashField = "fromInteractionHashId";
    public const string RequestField = "request";
    public const string NoStaticObjectError = "UniversalStaticGameObject is null";

    /// <summary>Seconds of the cross-fade into <see cref="startAnimation"/>.</summary>
    public const float StartAnimationFade = 0.3f;

    public Sprite? icon;

    /// <summary>Localization key of the place's title.</summary>
    public string title = string.Empty;

    public string startAnimation = string.Empty;

    /// <summary>Kept for subclasses; the base sequence does not play it.</summary>
    public string endAnimation = string.Empty;

    public Cost cost = new();

    public int energyCost;

    public RequiredBase? required;

    public List<CharacterSeat> seats = new();

    private List<RootCharacter> users = new();

    /// <summary>Entering the volume begins the interaction at once instead of offering it.</summary>
    public bool AutoEnter;

    /// <summary>A local character that sits in a vehicle may use the place.</summary>
    public bool SupportVehicle;

    private UniversalStaticGameObject? staticObject;
    private int hashId;

    /// <summary>The page template opened when the local player begins; null for a place without one.</summary>
    public UIInteractionPageBase? pageUISource;

    private UIInteractionPageBase? openedPage;

    // Collaborators, resolved once (again only if the one found has gone).
    private WorldManager? world;
    private InteractionHandler? handler;
    private EventManager? events;

    /// <summary>How the place's messages leave this client.</summary>
    public IPlaceMessenger Messenger { get; set; } = NetworkPlaceMessenger.Instance;

    /// <summary>The draw behind <see cref="SendRequestToRandomUser"/>; tests give a seeded one.</summary>
    public Random Random { get; set; } = Random.Shared;

    public List<RootCharacter> Users => users;


    /// <summary>The identity component on the same object, taken at start.</summary>
    public UniversalStaticGameObject? StaticObject => staticObject;

    /// <summary>The hash of <see cref="StaticObject"/>; 0 until the place has started with one.</summary>
    public int HashId => hashId;

    /// <summary>The page instance opened for this place, or null.</summary>
    public UIInteractionPageBase? OpenedPage => openedPage;

    /// <summary>Whether the local player is engaged with this place (the component's per-frame flag).</summary>
    public bool Engaged => Enabled;

    /// <summary>Every character the world knows whose current place is this one.</summary>
    public List<RootCharacter> CharactersHere =>
        World?.Characters.Where(c => c is not null && staticObject is not null
            && ReferenceEquals(c.InteractiveArea?.StaticObject, staticObject)).ToList() ?? new List<RootCharacter>();

    /// <summary>The first of <see cref="Users"/>, or null.</summary>
    public RootCharacter? FirstUser => users.FirstOrDefault(u => u is not null && EngineObject.IsAlive(u));

    /// <summary>The local character when it stands inside the volume; null otherwise.</summary>
    public RootCharacter? LocalUser => users.FirstOrDefault(u => u is not null && EngineObject.IsAlive(u) && u.NetworkObject is { IsMine: true });

    protected WorldManager? World => world is { } found && EngineObject.IsAlive(found) ? found : world = WorldManager.Instance;

    protected InteractionHandler? Handler => handler is { } found && EngineObject.IsAlive(found) ? found : handler = InteractionHandler.Instance;

    protected EventManager Events => events is { } found && EngineObject.IsAlive(found) ? found : events = EventManager.Instance;

    /// <summary>The local character, or null outside the world.</summary>
    protected RootCharacter? LocalCharacter => World?.LocalCharacter;

    /// <summary>The character of <paramref name="player"/> among the world's characters, or null.</summary>
    public RootCharacter? FindCharacterOfPlayer(NetPlayer? player)
    {
        if (player is null || World is not { } w)
        {
            return null;
        }

        foreach (var character in w.Characters)
        {
            if (character?.NetworkObject?.Owner is { } owner && owner.PlayerId == player.PlayerId)
            {
                return character;
            }
        }

        return null;
    }

    protected override void Start()
    {
        Enabled = false;
        users = new List<RootCharacter>();
        staticObject = GetComponent<UniversalStaticGameObject>();
        if (staticObject is null)
        {
            return;
        }

        hashId = staticObject.Hash;
    }

    /// <summary>Run just before the place is offered on the HUD.</summary>
    public virtual void PrepareInteraction()
    {
    }

    public virtual bool CanInteract()
    {
        if (Handler is { } h && h.engaged && h.currentInteraction is { } current && !ReferenceEquals(current, this))
        {
            return false;
        }

        if (required is not null && !required.IsMet)
        {
            UIRequiredInfo.Instance?.ShowRequirement(required, ShareResource.Localize(title), icon);
            return false;
        }

        return HasEnergyFor(energyCost);
    }

    /// <summary>The shared energy check: true when the local player's energy covers <paramref name="amount"/>, else the shortage toast.</summary>
    public static bool HasEnergyFor(int amount)
    {
        if (amount <= 0 || EnergyNow() >= amount)
        {
            return true;
        }

        UIToast.ShowToast(ShareResource.Localize("not_enough_energy"));
        return false;
    }

    /// <summary>The local player's energy; 0 without a signed-in player.</summary>
    public static int EnergyNow() => ServerHandler.Current is null ? 0 : PlayerEconomy.Energy;

    public void OfferInteraction()
    {
        if (!CanInteract())
        {
            return;
        }

        PrepareInteraction();
        Handler?.ShowGeneralSlot(this);
    }

    public virtual void BeginInteraction()
    {
        Enabled = true;
        if (LocalCharacter is { } local)
        {
            if (required is CharacterLevelRequired { character: { } needed } && !ReferenceEquals(needed, local.CharacterData))
            {
                // The player may switch to the character the place wants; the interaction goes on regardless.
                Events.Raise(OpenCharacterWindowEvent, needed);
            }

            if (pageUISource is not null && Handler is { } h)
            {
                openedPage = this is InteractiveArea ? h.OpenAreaPage(pageUISource, this) : h.OpenPage(pageUISource, this);
            }

            local.InteractiveArea = this;
        }

        SendInteractionString(BeginCharacterKey, string.Empty);
        if (!string.IsNullOrEmpty(startAnimation))
        {
            LocalCharacter?.RunAnimation(startAnimation, StartAnimationFade, 0);
        }

        Events.Raise("interaction." + GameObject.Name + ".begin");
    }

    /// <summary>Asks the character window to open on a character a place needs (payload: the character record).</summary>
    public const string OpenCharacterWindowEvent = "ui.characterWindow.open";

    public virtual void EndInteraction()
    {
        if (Enabled)
        {
            // The shortage popups a place may have opened go with it.
            if (UIGem_popup.Instance is { IsOpen: true } gem)
            {
                gem.Close();
            }

            if (UICoin_popup.Instance is { IsOpen: true } coin)
            {
                coin.Close();
            }
        }

        Enabled = false;
        if (LocalCharacter is { } local && ReferenceEquals(local.InteractiveArea, this))
        {
            local.InteractiveArea = null;
        }

        if (Handler is { } h)
        {
            if (this is InteractiveArea)
            {
                h.CloseAreaPage();
            }
            else
            {
                h.ClosePage();
            }
        }

        openedPage = null;
        SendInteractionString(EndCharacterKey, string.Empty);
        Events.Raise("interaction." + GameObject.Name + ".end");
    }

    /// <summary>Ends the interaction; the place is offered again while the local character still stands inside.</summary>
    public void End()
    {
        EndInteraction();
        if (LocalUser is not null)
        {
            OfferInteraction();
        }
    }

    /// <summary>The local player leaves the place (pages call it).</summary>
    public virtual void Exit()
    {
        Handler?.HideGeneralSlot(this);
        if (openedPage is not null)
        {
            Handler?.ClosePage();
            EndInteraction();
            openedPage = null;
        }
    }

    public virtual void OnCharacterBegan(RootCharacter character)
    {
    }

    public virtual void OnCharacterEnded(RootCharacter character)
    {
    }

    public virtual void OnInteractionStateChanged(NetPlayer sender, byte key, int value)
    {
    }

    public virtual void OnInteractionMessage(NetPlayer sender, string key, string value)
    {
        var character = FindCharacterOfPlayer(sender);
        switch (key)
        {
            case BeginCharacterKey:
                if (character is not null)
                {
                    OnCharacterBegan(character);
                }
                break;
            case EndCharacterKey:
                if (character is not null)
                {
                    OnCharacterEnded(character);
                }
                break;
            case RequestKey:
                ReceiveRequest(sender, character, value);
                break;
            case PingKey:
                // A player without a character here has no one to answer to.
                if (character is not null)
                {
                    SendInteractionStringTo(character, PongKey, value);
                }
                break;
        }
    }

    public virtual void OnInteractionRequest(RootCharacter from, InteractionBase? fromPlace, DataNode request)
    {
    }

    private void ReceiveRequest(NetPlayer sender, RootCharacter? character, string value)
    {
        JsonObject? root;
        try
        {
            root = JsonNode.Parse(value) as JsonObject;
        }
        catch (JsonException)
        {
            root = null;
        }

        if (root is null || root[FromHashField] is not JsonValue hashValue || !hashValue.TryGetValue<int>(out var fromHash)
            || root[RequestField] is not JsonObject body)
        {
            Log.Warning($"[Places] a malformed request to {GameObject.Name} from player {sender?.PlayerId} was dropped.");
            return;
        }

        if (character is null)
        {
            return;
        }

        var fromPlace = UniversalStaticGameObject.ByHash(fromHash)?.GetComponent<InteractionBase>();
        OnInteractionRequest(character, fromPlace, new DataNode("request", body.DeepClone().AsObject()));
    }

    // The character's interaction calls land here through the receiver contract.
    void IInteractionReceiver.OnInteractionInteger(NetPlayer sender, byte code, int value) => OnInteractionStateChanged(sender, code, value);

    void IInteractionReceiver.OnInteractionString(NetPlayer sender, string first, string second, InteractionStamp stamp) =>
        OnInteractionMessage(sender, first, second);

    /// <summary>A string message to every client, through the local character.</summary>
    public void SendInteractionString(string key, string value)
    {
        if (staticObject is null)
        {
            return;
        }

        if (LocalCharacter is { } local)
        {
            Messenger.Send(local, RootCharacter.InteractionStringCall, RemoteCallTarget.All, hashId, key, value ?? string.Empty);
        }
    }

    /// <summary>A string message to the player who owns <paramref name="target"/>.</summary>
    public void SendInteractionStringTo(RootCharacter target, string key, string value)
    {
        if (staticObject is null)
        {
            Log.Error(NoStaticObjectError);
            return;
        }

        if (target is not null)
        {
            Messenger.Send(target, RootCharacter.InteractionStringCall, RemoteCallTarget.Owner, hashId, key, value ?? string.Empty);
        }
    }

    public void ReplyInteractionString(NetPlayer sender, string key, string value)
    {
        if (FindCharacterOfPlayer(sender) is { } character)
        {
            SendInteractionStringTo(character, key, value);
        }
    }

    public void BroadcastInteractionInteger(byte key, int value)
    {
        if (staticObject is null)
        {
            Log.Error(NoStaticObjectError);
            return;
        }

        if (LocalCharacter is { } local)
        {
            Messenger.Send(local, RootCharacter.InteractionIntegerCall, RemoteCallTarget.All, hashId, key, value);
        }
    }

    public void SendInteractionInteger(RootCharacter target, byte key, int value)
    {
        if (staticObject is null)
        {
            Log.Error(NoStaticObjectError);
            return;
        }

        if (target is not null)
        {
            Messenger.Send(target, RootCharacter.InteractionIntegerCall, RemoteCallTarget.Owner, hashId, key, value);
        }
    }

    /// <summary>A request to this place on the client of the player who owns <paramref name="target"/>.</summary>
    public void SendInteractionRequest(RootCharacter target, InteractionBase? fromPlace, DataNode request)
    {
        var json = new JsonObject
        {
            [FromHashField] = fromPlace?.HashId ?? 0,
            [RequestField] = JsonNode.Parse(request?.ToString() is { Length: > 0 } text ? text : "{}") as JsonObject ?? new JsonObject(),
        };
        SendInteractionStringTo(target, RequestKey, json.ToJsonString());
    }

    public void SendRequestToRandomUser(InteractionBase? fromPlace, DataNode request)
    {
        var chosen = users.Where(u => u is not null && EngineObject.IsAlive(u))
            .Select(u => (User: u, Key: Random.Next(0, 1000)))
            .OrderBy(p => p.Key)
            .Select(p => p.User)
            .FirstOrDefault();
        if (chosen is not null)
        {
            SendInteractionRequest(chosen, fromPlace, request);
        }
    }

    /// <summary>The cache key of <paramref name="name"/> for this place: "{hash}_{name}".</summary>
    public string CacheKey(string name) => WorldManager.PlaceKey(hashId, name);

    public void CacheGet(string name, string defaultValue, Action<string?>? callback) => World?.CacheGet(CacheKey(name), defaultValue, callback);

    public void CacheSet(string name, string value, TimeSpan lifetime, Action? callback) => World?.CacheSet(CacheKey(name), value, lifetime, callback);

    public void CacheIncrement(string name, double delta, TimeSpan lifetime, Action<double>? callback) =>
        World?.CacheIncrement(CacheKey(name), delta, lifetime, callback);

    public void CacheExists(string name, Action<bool>? callback) => World?.CacheExists(CacheKey(name), callback);

    public void OnTriggerEnter(Collider other)
    {
        if (CharacterOf(other) is not { } character)
        {
            return;
        }

        if (!users.Contains(character))
        {
            users.Add(character);
        }

        if (!ReferenceEquals(character, LocalCharacter))
        {
            return;
        }

        if (Handler is { engaged: true } h)
        {
            if (!ReferenceEquals(h.currentInteraction, this))
            {
                return;
            }
        }
        else if (!SupportVehicle && character.Vehicle is not null)
        {
            return;
        }

        if (AutoEnter)
        {
            character.OnInteractionEnter(this);
            BeginInteraction();
        }
        else
        {
            OfferInteraction();
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (CharacterOf(other) is not { } character)
        {
            return;
        }

        users.Remove(character);
        if (!ReferenceEquals(character, LocalCharacter))
        {
            return;
        }

        if (Handler is not { keepOnLeave: true })
        {
            Exit();
            // A place without a page that began on entry has nothing the player could leave: it ends here.
            if (Enabled && openedPage is null)
            {
                EndInteraction();
            }
        }

        character.OnInteractionExit(this);
    }

    /// <summary>The character whose body the collider belongs to; null for a sensor volume or anything else.</summary>
    private static RootCharacter? CharacterOf(Collider? other)
    {
        if (other is null || other.AttachedRigidbody is not { } body || other.IsTrigger)
        {
            return null;
        }

        return body.GetComponent<RootCharacter>();
    }
}
