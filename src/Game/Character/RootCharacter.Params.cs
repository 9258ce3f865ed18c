using System.Numerics;
using System.Text.Json;
using Game.Character.Contracts;
using Game.Core;
using Game.Core.Shared;
using Game.Data;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Character;

/// <summary>The character's replicated parameters and the properties that read and write them.</summary>
public sealed partial class RootCharacter
{
    public const string CharacterRotationParam = "characterRotation";
    public const string SeatOffsetParam = "seatOffset";
    public const string RoyalPassParam = "r_pass";
    public const string CitizenScoreParam = "citizen";
    public const string SpeedParam = "speed";
    public const string XInputParam = "xInput";
    public const string YInputParam = "yInput";
    public const string LookPointParam = "lookPoint";
    public const string LookWeightParam = "lookWeight";
    public const string CharacterNameParam = "characterName";
    public const string NicknameParam = "nickname";
    public const string RoleParam = "role";
    public const string AllocatedObjectParam = "allocatedUniversalGameObjectHashId";
    public const string InteractiveAreaParam = "interactiveAreaHashId";
    public const string GameLevelParam = "gameLevel";
    public const string EnergyParam = "energy";
    public const string LevelParam = "level";
    public const string VehicleIdParam = "vehicleId";
    public const string MobileParam = "mobile_equippableItem";
    public const string CrouchParam = "crouch";
    public const string PayloadParam = "payload";

    /// <summary>Written by name beside "vehicleId", never declared.</summary>
    public const string SeatIdParam = "seatId";

    public const int DefaultGameLevel = 1;
    public const int DefaultEnergy = 0;
    public const int DefaultLevel = 1;
    public const int DefaultCitizenScore = 0;

    private Vector3 seatOffsetLocal;
    private Vector3 lookPointLocal;
    private CharacterData_v2? characterData;
    private string? characterDataName;
    private string nickname = string.Empty;
    private int level = DefaultLevel;
    private bool royalPass;

    /// <summary>The nickname shown over the character.</summary>
    public string Nickname
    {
        get => NetworkObject is { } obj ? obj.GetString(NicknameParam, nickname) ?? string.Empty : nickname;
        set
        {
            if (!Writable())
            {
                // Outside a world session the tag still shows a name given to it.
                if (NetworkObject is null)
                {
                    nickname = value ?? string.Empty;
                }

                return;
            }

            SetNotify(NicknameParam, WorldValue.FromString(value ?? string.Empty));
        }
    }

    /// <summary>The player's level ("level", 1 until written).</summary>
    public int Level
    {
        get => NetworkObject is { } obj ? obj.GetInt(LevelParam, DefaultLevel) : level;
        set
        {
            if (NetworkObject is null)
            {
                level = value;
            }
            else if (Writable())
            {
                SetNotify(LevelParam, WorldValue.FromInt(value));
            }
        }
    }

    /// <summary>The level of the game's progression ("gameLevel", 1 until written).</summary>
    public int GameLevel
    {
        get => NetworkObject?.GetInt(GameLevelParam, DefaultGameLevel) ?? DefaultGameLevel;
        set
        {
            if (Writable())
            {
                SetNotify(GameLevelParam, WorldValue.FromInt(value));
            }
        }
    }

    /// <summary>
    /// What the shared level table gives for <see cref="Level"/>: the experience of that level's row (the table
    /// clamps the level to its rows); 0 while the catalog in force has no level table.
    /// </summary>
    public int LevelValue => Game.Data.Economy.PlayerEconomy.LevelXp(Level);

    /// <summary>The player's energy ("energy", 0 until written).</summary>
    public int Energy
    {
        get => NetworkObject?.GetInt(EnergyParam, DefaultEnergy) ?? DefaultEnergy;
        set
        {
            if (Writable())
            {
                SetNotify(EnergyParam, WorldValue.FromInt(value));
            }
        }
    }

    /// <summary>The royal-pass mark ("r_pass").</summary>
    public bool RoyalPass
    {
        get => NetworkObject is { } obj ? obj.GetBool(RoyalPassParam, false) : royalPass;
        set
        {
            if (NetworkObject is null)
            {
                royalPass = value;
            }
            else if (Writable())
            {
                SetNotify(RoyalPassParam, WorldValue.FromBool(value));
            }
        }
    }

    /// <summary>The citizen score ("citizen"); only the owner's write reaches the world.</summary>
    public int CitizenScore
    {
        get => NetworkObject?.GetInt(CitizenScoreParam, DefaultCitizenScore) ?? DefaultCitizenScore;
        set
        {
            if (Writable())
            {
                SetNotify(CitizenScoreParam, WorldValue.FromInt(value));
            }
        }
    }

    /// <summary>The citizen score still holds its default (no one has written it).</summary>
    public bool CitizenScoreIsDefault => NetworkObject?.GetParam(CitizenScoreParam, create: false) is not { IsDefault: false };

    /// <summary>The name of the character record ("characterName"), empty when none.</summary>
    public string CharacterName
    {
        get => NetworkObject?.GetString(CharacterNameParam, string.Empty) ?? characterDataName ?? string.Empty;
        set
        {
            if (NetworkObject is null)
            {
                characterDataName = value ?? string.Empty;
                characterData = null;
            }
            else if (Writable())
            {
                SetNotify(CharacterNameParam, WorldValue.FromString(value ?? string.Empty));
            }
        }
    }

    /// <summary>The character record that "characterName" names, looked up in the shared list and kept until the name changes.</summary>
    public CharacterData_v2? CharacterData
    {
        get
        {
            var name = CharacterName;
            if (!string.Equals(name, characterDataName, StringComparison.Ordinal) || characterData is null)
            {
                characterDataName = name;
                characterData = FindRecord(name);
            }

            return characterData;
        }
        set => CharacterName = value?.name ?? string.Empty;
    }

    /// <summary>The character record of the body (or of "characterName" before a body is built).</summary>
    public CharacterData_v2? BodyData => Body?.data ?? CharacterData;

    /// <summary>Where the seated body sits relative to the seat's anchor.</summary>
    public Vector3 SeatOffset
    {
        get => IsOwner() ? seatOffsetLocal : NetworkObject?.GetVector3(SeatOffsetParam, Vector3.Zero) ?? seatOffsetLocal;
        set
        {
            if (!Writable() || !Finite(value))
            {
                return;
            }

            seatOffsetLocal = value;
            NetworkObject!.SetVector3(SeatOffsetParam, value);
        }
    }

    /// <summary>The direction the character looks in.</summary>
    public Vector3 LookPoint
    {
        get => IsOwner() ? lookPointLocal : NetworkObject?.GetVector3(LookPointParam, Vector3.Zero) ?? lookPointLocal;
        set
        {
            if (!Writable() || !Finite(value))
            {
                return;
            }

            lookPointLocal = value;
            NetworkObject!.SetVector3(LookPointParam, value);
        }
    }

    /// <summary>The shared scene object the character is bound to, or null.</summary>
    public UniversalStaticGameObject? AllocatedObject
    {
        get => NetworkObject?.GetInt(AllocatedObjectParam, 0) is { } hash and not 0 ? UniversalStaticGameObject.ByHash(hash) : null;
        set
        {
            if (Writable())
            {
                SetNotify(AllocatedObjectParam, WorldValue.FromInt(value?.Hash ?? 0));
            }
        }
    }

    /// <summary>The interactive area the character stands in, or null (always null while "interactiveAreaHashId" is 0).</summary>
    public IInteractiveArea? InteractiveArea
    {
        get => NetworkObject?.GetInt(InteractiveAreaParam, 0) is { } hash and not 0
            ? UniversalStaticGameObject.ByHash(hash)?.GetComponent<IInteractiveArea>()
            : null;
        set
        {
            if (Writable())
            {
                NetworkObject!.SetInt(InteractiveAreaParam, value?.StaticObject?.Hash ?? 0);
            }
        }
    }

    /// <summary>The id text of the owning player's record, or null when the object has no owner.</summary>
    public string? PlayerId => NetworkObject?.Owner?.AccountId;

    /// <summary>The player's account record as the account badge shows it.</summary>
    public System.Text.Json.Nodes.JsonObject? AccountRecord { get; set; }

    /// <summary>A new record that screens describe the player with: "id", "nickname", "level", "r_pass".</summary>
    public DataNode InfoRecord()
    {
        var node = new DataNode("info");
        node.Child("id").SetString(PlayerId);
        node.Child("nickname").SetString(Nickname);
        node.Child("level").SetInt(Level);
        node.Child("r_pass").SetBool(RoyalPass);
        return node;
    }

    /// <summary>Raised after the character's shown info changed (<see cref="RefreshInfo"/>).</summary>
    public event Action? InfoRefreshed;

    /// <summary>Shows the character's current info again after a change.</summary>
    public void RefreshInfo() => SafeRaise.Raise(InfoRefreshed, "[Character] info refreshed");

    /// <summary>Writes the record's worn-items text into "payload" and dresses the body again.</summary>
    public void PublishPayload()
    {
        if (!Writable())
        {
            return;
        }

        var snapshot = outfitFactory is { } factory ? factory.OwnWear(CharacterData) : CharacterData?.SaveSnapshot();
        SetNotify(PayloadParam, WorldValue.FromString(snapshot?.ToString() ?? string.Empty));
    }

    /// <summary>The "payload" node, or null when it is empty or no JSON.</summary>
    public DataNode? ParsePayload()
    {
        var text = NetworkObject?.GetString(PayloadParam, string.Empty);
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        try
        {
            var node = DataNode.FromJson(text);
            return node.Kind == DataNode.KindObject ? node : null;
        }
        catch (JsonException)
        {
            return null;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>The record's data node as JSON text; empty for no record.</summary>
    public static string CharacterJson(CharacterData_v2? record) => record is null ? string.Empty : record.StateNode.ToString();

    private void DeclareParams()
    {
        if (NetworkObject is not { } obj)
        {
            return;
        }

        obj.ConfigureParam(CharacterRotationParam, 1, 6, 1);
        obj.ConfigureParam(SeatOffsetParam, 1, 10, 0.01f);
        obj.ConfigureParam(RoyalPassParam, 0, 6, 0.001f);
        obj.AddParamListener(RoyalPassParam, OnRoyalPassChanged);
        obj.ConfigureParam(CitizenScoreParam, 0, 6, 0.001f);
        obj.ConfigureParam(SpeedParam, 1, 6, 0.01f);
        obj.ConfigureParam(XInputParam, 1, 6, 0.01f);
        obj.ConfigureParam(YInputParam, 1, 6, 0.01f);
        obj.ConfigureParam(LookPointParam, 1, 6, 0.01f);
        obj.ConfigureParam(LookWeightParam, 1, 6, 0.01f);
        obj.ConfigureParam(CharacterNameParam, 0, 6, 0.001f);
        obj.ConfigureParam(NicknameParam, 0, 6, 0.001f);
        obj.AddParamListener(NicknameParam, OnNicknameChanged);
        obj.ConfigureParam(RoleParam, 0, 6, 0.001f);
        obj.ConfigureParam(AllocatedObjectParam, 0, 6, 0.001f);
        obj.ConfigureParam(InteractiveAreaParam, 0, 6, 0.001f);
        obj.ConfigureParam(GameLevelParam, 0, 6, 0.001f);
        obj.ConfigureParam(EnergyParam, 0, 6, 0.001f);
        obj.ConfigureParam(LevelParam, 0, 6, 0.001f);
        obj.AddParamListener(LevelParam, OnLevelChanged);
        obj.ConfigureParam(VehicleIdParam, 0, 6, 0.001f);
        obj.AddParamListener(VehicleIdParam, OnVehicleIdChanged);
        obj.AddParamListener(SeatIdParam, OnVehicleIdChanged);
        obj.ConfigureParam(MobileParam, 0, 6, 0.001f);
        obj.AddParamListener(MobileParam, OnMobileChanged);
    }

    private void DeclareCrouch() => NetworkObject?.ConfigureParam(CrouchParam, 0, 6, 0.001f);

    private void DeclarePayload()
    {
        if (NetworkObject is not { } obj)
        {
            return;
        }

        obj.ConfigureParam(PayloadParam, 0, 6, 0.001f);
        obj.AddParamListener(PayloadParam, OnPayloadChanged);
    }

    private void OnRoyalPassChanged()
    {
        infoPointUI?.ShowRoyalPass(RoyalPass);
        infoPointUI?.Refresh();
    }

    private void OnNicknameChanged()
    {
        infoPointUI?.ShowNickname(Nickname);
        infoPointUI?.Refresh();
    }

    private void OnLevelChanged()
    {
        infoPointUI?.ShowLevel(Level);
        infoPointUI?.Refresh();
    }

    /// <summary>
    /// Dresses a freshly made body: the owner wears what its data lists (a default outfit when none) and publishes it,
    /// a copy wears what the owner's "payload" says.
    /// </summary>
    private void DressBody()
    {
        if (outfit is null)
        {
            return;
        }

        if (IsOwner() && outfitFactory is { } factory)
        {
            outfit.Apply(factory.OwnWear(CharacterData));
            PublishPayload();
            return;
        }

        OnPayloadChanged();
    }

    private void OnPayloadChanged()
    {
        if (outfit is null || ParsePayload() is not { } node)
        {
            return;
        }

        if (node.Has("character") && string.Equals(node.Child("character").GetString(), outfit.Character?.name ?? string.Empty, StringComparison.Ordinal))
        {
            outfit.Apply(node);
        }
    }

    /// <summary>The owner's account values go into its parameters when it starts.</summary>
    private void PublishAccountValues()
    {
        GameLevel = Game.Data.Economy.PlayerEconomy.Level;
        Energy = Game.Data.Economy.PlayerEconomy.Energy;
    }

    /// <summary>This client may write the character's parameters.</summary>
    private bool Writable() => NetworkObject is { IsLocallyOwned: true, IsMirror: false };

    /// <summary>
    /// The owner's write of a parameter whose change the root reacts to: a changed value raises the same change
    /// notification a received one raises on the copies, so the owner's own tag and items follow its writes.
    /// </summary>
    private void SetNotify(string name, in WorldValue value)
    {
        var param = NetworkObject!.GetParam(name, true)!;
        var changed = param.IsDefault || !param.RawValue.Equals(value);
        param.SetValue(value);
        if (changed)
        {
            param.OnNetChangeParam();
        }
    }

    private void SetBoolNotify(string name, bool value)
    {
        if (Writable())
        {
            SetNotify(name, WorldValue.FromBool(value));
        }
    }

    private float BadgeOffset() => CharacterData?.bodySetup?.infoOffset is { } offset && float.IsFinite(offset) ? offset : 0f;

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static CharacterData_v2? FindRecord(string name)
    {
        if (string.IsNullOrEmpty(name) || ShareResource.IfPresent is not { } shared)
        {
            return null;
        }

        foreach (var record in shared.characters)
        {
            if (string.Equals(record.name, name, StringComparison.Ordinal))
            {
                return record;
            }
        }

        return null;
    }
}
