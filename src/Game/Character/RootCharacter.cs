using System.Text.Json.Nodes;
using Engine;
using Engine.Core;
using Game.Core;
using Game.Core.World;
using Game.Data;
using Zyvel.GameNetwork.General;

namespace Game.Character;

/// <summary>
/// The component at the root of every character, local or remote: its networked identity, the nickname and level
/// shown over it, and the replicated values other players see. It registers itself with the world manager when it
/// is created and leaves it when it goes, so no one finds a character that is no longer there. Main thread.
/// </summary>
public sealed class RootCharacter : Behaviour
{
    /// <summary>Replicated: the player's level.</summary>
    public const string LevelParam = "level";

    /// <summary>Replicated: the level of the game's progression (1 on a fresh account).</summary>
    public const string GameLevelParam = "gameLevel";

    /// <summary>Replicated: the player's energy.</summary>
    public const string EnergyParam = "energy";

    /// <summary>Replicated: the citizen score.</summary>
    public const string CitizenScoreParam = "citizenScore";

    /// <summary>Replicated: the nickname, so that other players can show it.</summary>
    public const string NicknameParam = "nickname";

    public const int DefaultGameLevel = 1;

    public const int DefaultEnergy = 0;

    public const int DefaultCitizenScore = 0;

    private NetworkObject? networkObject;
    private bool registered;

    /// <summary>The character's networked object (on the same object), or null for a character outside the world session.</summary>
    public NetworkObject? NetworkObject => networkObject is not null && EngineObject.IsAlive(networkObject)
        ? networkObject
        : networkObject = GetComponent<NetworkObject>();

    /// <summary>This device owns the character.</summary>
    public bool IsMine => NetworkObject is { IsMine: true, IsMirror: false };

    /// <summary>The nickname shown over the character; the owner writes the account's nickname into the world too.</summary>
    public string Nickname
    {
        get => NetworkObject is { } obj ? obj.GetString(NicknameParam, nickname) ?? nickname : nickname;
        set
        {
            nickname = value ?? string.Empty;
            if (NetworkObject is { IsLocallyOwned: true } obj)
            {
                obj.SetString(NicknameParam, nickname);
            }
        }
    }

    /// <summary>The player's level (replicated as "level").</summary>
    public int Level
    {
        get => NetworkObject is { } obj ? obj.GetInt(LevelParam, level) : level;
        set
        {
            level = value;
            if (NetworkObject is { IsLocallyOwned: true } obj)
            {
                obj.SetInt(LevelParam, value);
            }
        }
    }

    /// <summary>Replicated "gameLevel", 1 until the owner writes it.</summary>
    public int GameLevel => NetworkObject?.GetInt(GameLevelParam, DefaultGameLevel) ?? DefaultGameLevel;

    /// <summary>Replicated "energy", 0 until the owner writes it.</summary>
    public int Energy => NetworkObject?.GetInt(EnergyParam, DefaultEnergy) ?? DefaultEnergy;

    /// <summary>Replicated citizen score; only the owner's write reaches the world.</summary>
    public int CitizenScore
    {
        get => NetworkObject?.GetInt(CitizenScoreParam, DefaultCitizenScore) ?? DefaultCitizenScore;
        set
        {
            if (NetworkObject is { IsLocallyOwned: true } obj)
            {
                obj.SetInt(CitizenScoreParam, value);
            }
        }
    }

    /// <summary>The info-point display over the character, or null.</summary>
    public InfoPointUI? infoPointUI;

    /// <summary>The citizen score still holds its default (no one has written it).</summary>
    public bool CitizenScoreIsDefault => NetworkObject?.GetParam(CitizenScoreParam, create: false) is not { IsDefault: false };

    /// <summary>A flag set from the player's data (the royal pass).</summary>
    public bool RoyalPass { get; set; }

    /// <summary>The player's account record as the account badge shows it: "id", "nickname", "level", "r_pass", "avatar".</summary>
    public JsonObject? AccountRecord { get; set; }

    /// <summary>The character data of the body; null while the character has no body.</summary>
    public CharacterData_v2? BodyData { get; set; }

    /// <summary>The account id from <see cref="AccountRecord"/>, or empty.</summary>
    public string PlayerId => AccountRecord?["id"] is JsonValue v && v.TryGetValue<string>(out var id) ? id : "";

    /// <summary>The seat the character occupies, or null on foot.</summary>
    public CharacterSeat? Seat { get; set; }

    /// <summary>Where the character stands.</summary>
    public System.Numerics.Vector3 Position => Transform.Position;

    /// <summary>Raised after the character's shown info changed (<see cref="RefreshInfo"/>).</summary>
    public event Action? InfoRefreshed;

    /// <summary>Shows the character's current info again after a change.</summary>
    public void RefreshInfo() => SafeRaise.Raise(InfoRefreshed, "[Character] info refreshed");

    private string nickname = string.Empty;
    private int level = 1;

    protected override void Awake()
    {
        if (WorldManager.Instance is { } world)
        {
            world.RegisterCharacter(this);
            registered = true;
        }
    }

    protected override void Start()
    {
        // A mirror copy (the server's echo of an own object) is no one in the world; it is known to be one only
        // once the session has made it, after it woke.
        if (NetworkObject is { IsMirror: true })
        {
            WorldManager.Instance?.UnregisterCharacter(this);
            registered = false;
            return;
        }
        // The world manager may have come after the character (a scene built in another order).
        if (!registered && WorldManager.Instance is { } world)
        {
            world.RegisterCharacter(this);
            registered = true;
        }
    }

    protected override void OnDestroy() => WorldManager.Instance?.UnregisterCharacter(this);
}
