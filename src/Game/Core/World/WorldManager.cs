using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Game.Character;
using Game.Data;
using Game.Net.Session;
using Game.Story;
using Game.Ui.Framework;
using Game.Ui.Hud;
using Game.Ui.Screens.Social;
using Game.Ui.Screens.Store;
using Game.Vehicles;
using Protocol.Account;
using Zyvel.Core;
using Zyvel.GameNetwork.General;

namespace Game.Core.World;

/// <summary>
/// The city scene's manager of who is in the world: the local player's character, every registered character, the
/// vehicle the player owns, which characters are near a point, the stored spawn position (saved every 15 s while
/// signed in and outside the no-save zones), the automatic choice of a world server and the world session's
/// key-value cache. One per host, reached through <see cref="Instance"/>. Main thread.
/// </summary>
public sealed class WorldManager : Behaviour
{
    public const string ObjectName = "WorldManager";

    /// <summary>Seconds between two saves of the spawn position.</summary>
    public const float SaveInterval = 15f;

    /// <summary>Radius of the world around the player that the session is told about.</summary>
    public const float ViewRadius = 150f;

    /// <summary>The spawn-order key under which the server pushes its status (the online count).</summary>
    public const string StatusKey = "status";

    /// <summary>The state the connect-to-world overlay plays when the city starts.</summary>
    public const string OverlayStateAtStart = UIConnectToWorld.ConnectingState;

    /// <summary>The frame rate the city runs at.</summary>
    public const int CityFrameRate = 60;

    private static readonly string[] SpawnPath = ["game", "spawn", "position"];

    [SerializeField]
    private RootCharacter? localCharacter;

    [SerializeField]
    private List<RootCharacter> characters = new();

    [SerializeField]
    private List<IgnoreSavePosition> ignoreSavePositions = new();

    private readonly List<(float Distance, int Order, RootCharacter Character)> nearScratch = new();
    private uint ownVehicleId;
    private VehicleData? ownVehicleData;
    private VehicleRoot? ownVehicle;
    private bool ownVehicleFlag;
    private int onlinePlayers;
    private ServerInfo? serverInfo;
    private float saveTimer;
    private bool playerCameraActive = true;
    private bool subscribed;
    private bool sessionJoinedBefore;

    /// <summary>The live manager of the current host, or null.</summary>
    public static WorldManager? Instance => HostSingleton<WorldManager>.Live();

    /// <summary>The view around the player is sent at once on the next frame (the world came or came back).</summary>
    public bool ViewRefreshPending { get; private set; }

    /// <summary>The manager asks the server for a world server as it starts, when signed in by then.</summary>
    public bool ConnectOnStart { get; set; } = true;

    public RootCharacter? LocalCharacter
    {
        get => localCharacter is not null && EngineObject.IsAlive(localCharacter) ? localCharacter : null;
        set => localCharacter = value;
    }

    /// <summary>Every registered character still in the world.</summary>
    public List<RootCharacter> Characters
    {
        get
        {
            Prune();
            return characters;
        }
        set => characters = value ?? new List<RootCharacter>();
    }

    public List<IgnoreSavePosition> IgnoreSavePositions
    {
        get => ignoreSavePositions;
        set => ignoreSavePositions = value ?? new List<IgnoreSavePosition>();
    }

    public bool PlayerCameraActive
    {
        get => playerCameraActive;
        set => playerCameraActive = value;
    }

    public uint OwnVehicleId
    {
        get => ownVehicleId;
        set => ownVehicleId = value;
    }

    public VehicleData? OwnVehicleData
    {
        get => ownVehicleData;
        set => ownVehicleData = value;
    }

    public VehicleRoot? OwnVehicle
    {
        get => ownVehicle is not null && EngineObject.IsAlive(ownVehicle) ? ownVehicle : null;
        set => ownVehicle = value;
    }

    public int OnlinePlayers
    {
        get => onlinePlayers;
        set => onlinePlayers = value;
    }

    public bool OwnVehicleFlag
    {
        get => ownVehicleFlag;
        set => ownVehicleFlag = value;
    }

    /// <summary>The world server "AutoConnect" chose, or null before its reply.</summary>
    public ServerInfo? ServerInfo
    {
        get => serverInfo;
        set => serverInfo = value;
    }

    public float SaveTimer
    {
        get => saveTimer;
        set => saveTimer = value;
    }

    /// <summary>Adds a character (every character registers itself as it is made); a second registration is ignored.</summary>
    public void RegisterCharacter(RootCharacter character)
    {
        ArgumentNullException.ThrowIfNull(character);
        if (!characters.Contains(character))
        {
            characters.Add(character);
        }
    }

    /// <summary>Drops a character that leaves the world (destroyed or despawned); the local one is forgotten too.</summary>
    public void UnregisterCharacter(RootCharacter character)
    {
        if (character is null)
        {
            return;
        }
        characters.Remove(character);
        if (ReferenceEquals(localCharacter, character))
        {
            localCharacter = null;
        }
    }

    /// <summary>Adds a no-save zone the local character stands in; one already there is not added again.</summary>
    public void AddIgnoreSavePosition(IgnoreSavePosition zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        if (!ignoreSavePositions.Contains(zone))
        {
            ignoreSavePositions.Add(zone);
        }
    }

    public void RemoveIgnoreSavePosition(IgnoreSavePosition zone) => ignoreSavePositions.Remove(zone);

    /// <summary>
    /// The characters within <paramref name="radius"/> of <paramref name="center"/> (one exactly at the radius
    /// included), nearest first, equal distances in registration order; without <paramref name="includeAll"/> the
    /// local player's own character is left out. Characters that are gone, or whose networked object is not ready or
    /// on its way out, are skipped. Always a new list, empty when none.
    /// </summary>
    public List<RootCharacter> GetCharactersInRadius(Vector3 center, float radius, bool includeAll)
    {
        Prune();
        nearScratch.Clear();
        for (var i = 0; i < characters.Count; i++)
        {
            var character = characters[i];
            var obj = character.NetworkObject;
            if (!includeAll && obj is not null && IsOwnObject(obj))
            {
                continue;
            }
            if (obj is not null && (obj.IsMirror || !IsReady(obj)))
            {
                continue;
            }
            var distance = Vector3.Distance(character.Position, center);
            if (distance > radius)
            {
                continue;
            }
            if (character.GameLevel < RootCharacter.DefaultGameLevel)
            {
                continue;
            }
            nearScratch.Add((distance, i, character));
        }
        nearScratch.Sort(static (a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Order.CompareTo(b.Order));
        var result = new List<RootCharacter>(nearScratch.Count);
        foreach (var entry in nearScratch)
        {
            result.Add(entry.Character);
        }
        nearScratch.Clear();
        return result;
    }

    /// <summary>
    /// The first spawn place of the world player <paramref name="player"/> around <paramref name="point"/>: the
    /// point itself for the first player (and for 0, no world player), then alternately ahead and behind along z at
    /// <see cref="SpawnSpacing"/> steps, zig-zagging <see cref="SpawnSideStep"/> to either side along x, repeating
    /// after <see cref="SpawnSlots"/> players. The same player always gets the same place.
    /// </summary>
    public static Vector3 SpreadSpawn(Vector3 point, uint player)
    {
        if (player == 0)
        {
            return point;
        }

        var slot = (int)((player - 1) % SpawnSlots);
        if (slot == 0)
        {
            return point;
        }

        var steps = (slot + 1) / 2;
        var sign = slot % 2 == 1 ? 1f : -1f;
        // A zig-zag across the pavement as well, so a player seen from behind another is not hidden by them.
        var side = steps % 2 == 1 ? SpawnSideStep : -SpawnSideStep;
        return point + new Vector3(sign * side, 0, sign * steps * SpawnSpacing);
    }

    /// <summary>Stores the spawn position in the client data under "game/spawn/position" (made when missing); synced with the account.</summary>
    public static void SaveSpawnPosition(float x, float y, float z)
    {
        if (ServerHandler.Current is not { } server)
        {
            Log.Warning("[World] no account session to keep the spawn position in");
            return;
        }
        var position = server.ClientFlexData.Child(SpawnPath[0]).Child(SpawnPath[1]).Child(SpawnPath[2]);
        position.Set("x", x);
        position.Set("y", y);
        position.Set("z", z);
    }

    /// <summary>Distance between neighbouring players' first spawn places along the street.</summary>
    public const float SpawnSpacing = 1.5f;

    /// <summary>How far a first spawn place lies to the side of the spawn point's line along the street.</summary>
    public const float SpawnSideStep = 0.6f;

    /// <summary>How many first spawn places a spawn point has before players share them again.</summary>
    public const int SpawnSlots = 7;

    /// <summary>
    /// The stored spawn position, or the given values when none is stored (a fresh account, or no session). Without
    /// a stored position, players of one world session are spread along the street (<see cref="SpreadSpawn"/>), so
    /// fresh players who join together do not stand inside one another.
    /// </summary>
    public static Vector3 LoadSpawnPosition(float x, float y, float z)
    {
        if (ServerHandler.Current is not { } server)
        {
            return new Vector3(x, y, z);
        }
        var root = server.ClientFlexData;
        if (!root.Has(SpawnPath[0]) || !root.Child(SpawnPath[0]).Has(SpawnPath[1]) || !root.Child(SpawnPath[0]).Child(SpawnPath[1]).Has(SpawnPath[2]))
        {
            var player = Zyvel.GameNetwork.General.GameNetworkHandler.Existing is { IsJoined: true, LocalPlayer: { } local } ? local.PlayerId : 0u;
            return SpreadSpawn(new Vector3(x, y, z), player);
        }
        var position = root.Child(SpawnPath[0]).Child(SpawnPath[1]).Child(SpawnPath[2]);
        // A stored value that is not a number keeps the default of its axis, so a damaged entry never throws the player into the void.
        return new Vector3(Read(position, "x", x), Read(position, "y", y), Read(position, "z", z));
    }

    /// <summary>Asks the server's switcher for a world server; the reply sets <see cref="ServerInfo"/>.</summary>
    public void ConnectToWorld()
    {
        Log.Info("[World] connecting to the world");
        ScriptHubBase.GetHub<ScriptHub>(ScriptPaths.ServerSwitcherManager).Call<ServerInfo>(ScriptMethods.AutoConnect, OnAutoConnect);
    }

    /// <summary>Whether <paramref name="key"/> is in the world cache.</summary>
    public void CacheExists(string key, Action<bool>? callback) =>
        Cache().Call<bool>(ScriptMethods.CacheExists, v => callback?.Invoke(v), CacheSession(), key);

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/> for <paramref name="lifetime"/>.</summary>
    public void CacheSet(string key, string value, TimeSpan lifetime, Action? callback) =>
        Cache().Call<bool>(ScriptMethods.CacheSet, _ => callback?.Invoke(), CacheSession(), key, value, lifetime);

    /// <summary>The text under <paramref name="key"/> (the server answers <paramref name="second"/> when none).</summary>
    public void CacheGet(string key, string second, Action<string?>? callback) =>
        Cache().Call<string>(ScriptMethods.CacheGet, v => callback?.Invoke(v), CacheSession(), key, second);

    /// <summary>Adds <paramref name="amount"/> to the number under <paramref name="key"/>; the callback gets the new value.</summary>
    public void CacheIncrement(string key, double amount, TimeSpan lifetime, Action<double>? callback) =>
        Cache().Call<double>(ScriptMethods.CacheIncrement, v => callback?.Invoke(v), CacheSession(), key, amount, lifetime);

    /// <summary>The key a place uses in the cache: its id and its own key, so each place keeps its own values.</summary>
    public static string PlaceKey(int placeId, string key) => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", placeId, key);

    /// <summary>The world session's text that keeps one world's cache apart from another's: the address of the world joined.</summary>
    public static string CacheSession() =>
        ServerHandler.Current is { } server && server.WorldSessionData.Has("connectionString")
            ? server.WorldSessionData.Child("connectionString").GetString()
            : string.Empty;

    /// <summary>The reply of "AutoConnect": kept, and its title shown on the change-server button.</summary>
    public void OnAutoConnect(ServerInfo? info)
    {
        if (info is null)
        {
            Log.Warning("[World] AutoConnect gave no server");
            return;
        }
        serverInfo = info;
        UIGameWindow.Instance?.uIChangeServerButton?.ShowTitle(info.Title);
    }

    /// <summary>A networked object appeared: the local player's character becomes the local character.</summary>
    public void OnObjectAppeared(NetworkObject obj) => TakeLocalCharacter(obj);

    /// <summary>A networked object was announced: the local character, or the player's own vehicle.</summary>
    public void OnObjectOwned(NetworkObject obj)
    {
        TakeLocalCharacter(obj);
        if (obj is not null && EngineObject.IsAlive(obj) && obj.GetComponent<VehicleRoot>() is { } vehicle
            && vehicle.NetworkObject is { } vehicleObject && IsOwnObject(vehicleObject) && IsReady(vehicleObject))
        {
            ownVehicleId = vehicleObject.NetworkId;
            ownVehicle = vehicle;
            ownVehicleData = vehicle.VehicleData;
            ownVehicleFlag = false;
        }
    }

    /// <summary>A networked object was removed with notice: its character's map marker goes, and it leaves the registry.</summary>
    public void OnObjectRemoved(NetworkObject obj)
    {
        if (obj is null || !EngineObject.IsAlive(obj))
        {
            return;
        }
        if (obj.GetComponent<RootCharacter>() is { } character)
        {
            UIMapWindow.Instance?.RemoveMarker(character);
            UnregisterCharacter(character);
        }
        ForgetVehicleOf(obj);
    }

    /// <summary>A networked object was removed by a player (or the server): when it was the own vehicle, the vehicle is forgotten.</summary>
    public void OnOwnVehicleLost(NetworkObject obj, NetPlayer? by)
    {
        if (obj is null || !EngineObject.IsAlive(obj))
        {
            return;
        }
        if (obj.GetComponent<RootCharacter>() is { } character)
        {
            UIMapWindow.Instance?.RemoveMarker(character);
            UnregisterCharacter(character);
        }
        ForgetVehicleOf(obj);
    }

    /// <summary>The server's "status" order: its integer "online" is the count of players online.</summary>
    public void OnStatus(SpawnRequest request, NetPlayer player)
    {
        if (request?.Data is not { } data || !data.Has("online"))
        {
            Log.Warning("[World] a status order without \"online\" is ignored");
            return;
        }
        var online = data.Child("online");
        if (!int.TryParse(online.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var count))
        {
            Log.Warning("[World] a status order whose \"online\" is no number is ignored");
            return;
        }
        onlinePlayers = count;
    }

    /// <summary>The world session came back after it had ended: the story state starts again and the shop is refreshed.</summary>
    public void OnSessionRestart() => StartCoroutine(RestartSteps());

    /// <summary>The world socket connected.</summary>
    public void OnConnected() => RequestViewRefresh();

    /// <summary>Marks the view around the player of the current game for sending at once.</summary>
    public static void RequestViewRefresh()
    {
        if (Instance is { } world)
        {
            world.ViewRefreshPending = true;
        }
    }

    /// <summary>The periodic save and the view position; the scene runs it once a frame after the other updates.</summary>
    public void FrameStep(float deltaTime)
    {
        saveTimer += deltaTime;
        var local = LocalCharacter;
        if (ServerHandler.Current is { State: ConnectionState.Online } && saveTimer > SaveInterval && local is not null)
        {
            saveTimer = 0f;
            if (ignoreSavePositions.Count == 0)
            {
                var p = local.Position;
                SaveSpawnPosition(p.X, p.Y, p.Z);
            }
        }
        if (local is null)
        {
            return;
        }
        var rig = CameraSystem.Instance;
        var position = rig is { Detached: true } ? rig.Position : local.Position;
        if (GameNetworkHandler.Existing is { IsJoined: true } world)
        {
            if (ViewRefreshPending || world.ViewPosition != position || world.ViewRadius != ViewRadius)
            {
                world.SetViewInfo(position, ViewRadius);
            }
            ViewRefreshPending = false;
        }
    }

    protected override void Awake()
    {
        characters ??= new List<RootCharacter>();
        ignoreSavePositions ??= new List<IgnoreSavePosition>();
        if (!HostSingleton<WorldManager>.Claim(this))
        {
            Log.Warning("[World] a second world manager in one game is ignored: " + GameObject.Name);
            Enabled = false;
        }
    }

    protected override void Start()
    {
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }
        UIGameWindow.Instance?.OnWorldStart();
        UIConnectToWorld.Instance?.Play(OverlayStateAtStart);
        GameNetworkHandler.ObjectAppeared += OnObjectAppeared;
        GameNetworkHandler.ObjectSpawned += OnObjectOwned;
        GameNetworkHandler.ObjectRemoved += OnObjectRemoved;
        // The own vehicle must be forgotten however its object goes, so this is listened to as well.
        GameNetworkHandler.ObjectRemovedBy += OnOwnVehicleLost;
        GameNetworkHandler.SessionJoined += OnSessionJoined;
        Time.TargetFrameRate = CityFrameRate;
        GameNetworkHandler.Instance.AddSpawnHandler(StatusKey, OnStatus);
        GameNetworkConnectionHandler.Connected += OnConnected;
        subscribed = true;
        sessionJoinedBefore = GameNetworkHandler.Existing is { IsJoined: true };
        RequestViewRefresh();
        if (ConnectOnStart && ServerHandler.Current is { State: ConnectionState.Online })
        {
            ConnectToWorld();
        }
    }

    protected override void LateUpdate() => FrameStep(Time.DeltaTime);

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            GameNetworkHandler.ObjectAppeared -= OnObjectAppeared;
            GameNetworkHandler.ObjectSpawned -= OnObjectOwned;
            GameNetworkHandler.ObjectRemoved -= OnObjectRemoved;
            GameNetworkHandler.ObjectRemovedBy -= OnOwnVehicleLost;
            GameNetworkHandler.SessionJoined -= OnSessionJoined;
            GameNetworkConnectionHandler.Connected -= OnConnected;
            GameNetworkHandler.Existing?.RemoveSpawnHandler(StatusKey, OnStatus);
            subscribed = false;
        }
        HostSingleton<WorldManager>.Release(this);
    }

    private static ScriptHub Cache() => ScriptHubBase.GetHub<ScriptHub>(ScriptPaths.WorldCache);

    private static float Read(DataNode node, string key, float fallback) =>
        node.Has(key) && float.TryParse(node.Child(key).Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : fallback;

    /// <summary>The local player's own object (not a mirror copy).</summary>
    private static bool IsOwnObject(NetworkObject obj) => obj.IsMine && !obj.IsMirror;

    /// <summary>The object has been given its id and is still in its session's registry (not on its way out).</summary>
    private static bool IsReady(NetworkObject obj) =>
        EngineObject.IsAlive(obj) && obj.NetworkId != 0 && obj.Handler is { } handler && ReferenceEquals(handler.FindObject(obj.NetworkId), obj);

    private void OnSessionJoined()
    {
        RequestViewRefresh();
        if (sessionJoinedBefore)
        {
            OnSessionRestart();
        }
        sessionJoinedBefore = true;
    }

    private IEnumerator RestartSteps()
    {
        Action? hide = null;
        if (UIShopWindow.Instance is not { PurchaseInProgress: true })
        {
            hide = UIWaiting.Instance?.Show();
        }
        StoryManager.Instance?.RestartCurrentState();
        yield return new WaitForSeconds(2.5f);
        if (UIShopWindow.Instance is { } shop)
        {
            shop.RefreshData(hide);
        }
        else
        {
            // With no shop to wait for, the overlay must not stay up for good.
            hide?.Invoke();
        }
    }

    private void TakeLocalCharacter(NetworkObject obj)
    {
        if (obj is not null && EngineObject.IsAlive(obj) && obj.GetComponent<RootCharacter>() is { } character
            && character.NetworkObject is { } own && IsOwnObject(own))
        {
            RegisterCharacter(character);
            localCharacter = character;
        }
    }

    private void ForgetVehicleOf(NetworkObject obj)
    {
        var vehicle = obj.GetComponent<VehicleRoot>();
        var isOwn = (vehicle is not null && ReferenceEquals(vehicle, ownVehicle)) || (ownVehicleId != 0 && obj.NetworkId == ownVehicleId && !obj.IsMirror);
        if (!isOwn)
        {
            return;
        }
        ownVehicleId = 0;
        ownVehicle = null;
        ownVehicleData = null;
        ownVehicleFlag = false;
    }

    private void Prune()
    {
        for (var i = characters.Count - 1; i >= 0; i--)
        {
            if (characters[i] is null || !EngineObject.IsAlive(characters[i]))
            {
                characters.RemoveAt(i);
            }
        }
        if (localCharacter is not null && !EngineObject.IsAlive(localCharacter))
        {
            localCharacter = null;
        }
    }
}
