using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;
using Engine.Rendering;
using Game.Core;
using Game.Core.World;
using Game.Data;
using Game.Items.Weapons;
using Protocol.World;
using Zyvel.GameNetwork.General;

namespace Game.Character;

/// <summary>
/// The character's weapons: the ones it may carry, the one in hand with its stats and magazine, the owner's four
/// weapon buttons turned into shots, reloads and switches, the aim weight and the shot spread, the hit scan, and the
/// replication of the carried weapon, the aim, each shot and each reload. Every client runs the holster and equip
/// sequence and the aim pose of every character (a copy must follow a switch too); the input, the reload's end and the
/// spread run on the owner only. A shot changes nobody's energy. Main thread.
/// </summary>
public sealed class WeaponController
{
    public const string WeaponParam = "weapon";
    public const string WeaponAimParam = "weaponAim";
    public const string FireInput = "weaponFire";
    public const string AimInput = "weaponAim";
    public const string SwitchInput = "weaponSwitch";
    public const string ReloadInput = "weaponReload";

    /// <summary>The HUD layouts the controller switches between.</summary>
    public const string WeaponLayout = "Weapon";
    public const string CharacterLayout = "Character";

    /// <summary>The wait after a try on an empty magazine.</summary>
    public const float EmptyRetryDelay = 0.3f;

    /// <summary>How long the aim pose is kept after a shot.</summary>
    public const float AimHoldAfterShot = 1.2f;

    public const float AimingSpeedFactor = 0.55f;
    public const float MaxBendPitch = 50f;

    /// <summary>A character counts for the hit scan within this distance of the ray, and this far past its end.</summary>
    public const float CharacterRayRadius = 3f;
    public const float CharacterRaySlack = 2f;

    public const int ReloadAction = 1;

    private static readonly RaycastHit[] HitBuffer = new RaycastHit[16];
    private static readonly string[] MaskedLayers = ["Ignore Raycast", "UI", "MiniMap", "Post-Processing", "UI3DRenderer", "VehicleBlock"];

    private readonly RootCharacter root;
    private readonly List<WeaponData> weapons = new();
    private InputFunction? fireInput;
    private InputFunction? aimInput;
    private InputFunction? switchInput;
    private InputFunction? reloadInput;
    private WeaponData? current;
    private WeaponItem? item;
    private WeaponItem? holstering;
    private WeaponStats stats;
    private int ammo;
    private bool reloading;
    private bool reloadPending;
    private float reloadEndTime;
    private float nextShotTime;
    private float aimHoldUntil;
    private float aimWeight;
    private float spread;
    private float bloom;
    private Quaternion lastView;
    private bool hasLastView;
    private int hitMask;
    private bool subscribed;
    private string localWeapon = string.Empty;

    public WeaponController(RootCharacter root) => this.root = root;

    /// <summary>The character this controller serves.</summary>
    public RootCharacter Root => root;

    /// <summary>Raised by each local shot.</summary>
    public event Action<ShotRecord>? Shot;

    /// <summary>Raised when the weapon, the ammo or the reload state changes.</summary>
    public event Action? Changed;

    /// <summary>Game time in seconds; tests give their own.</summary>
    public Func<float> Clock { get; set; } = static () => Time.TimeSinceStart;

    /// <summary>The view shots leave from: the near camera's transform unless set.</summary>
    public Func<Transform?> View { get; set; } = DefaultView;

    /// <summary>A uniform draw in [0, 1); tests give their own.</summary>
    public Func<float> Random01 { get; set; } = static () => System.Random.Shared.NextSingle();

    /// <summary>The world's characters the hit scan tests; the world manager's unless set.</summary>
    public Func<IReadOnlyList<RootCharacter>?> Characters { get; set; } = static () => WorldManager.Instance?.Characters;

    public IReadOnlyList<WeaponData> Weapons => weapons;
    public WeaponData? Current => current;
    public WeaponItem? Item => item;
    public WeaponItem? HolsteringItem => holstering;
    public WeaponStats Stats => stats;
    public int Ammo => ammo;
    public float Spread => spread;
    public float Bloom => bloom;
    public float AimWeight => aimWeight;
    public float NextShotTime => nextShotTime;
    public bool Reloading => reloading || reloadPending;
    public int HitMask => hitMask;

    /// <summary>The character's object is owned here and not driven from elsewhere.</summary>
    public bool IsLocal => root.NetworkObject is null || root.IsOwner();

    /// <summary>An item is in hand and not being put away.</summary>
    public bool HasWeapon => item is not null && EngineObject.IsAlive(item) && !item.IsPuttingAway;

    public bool IsAiming => aimWeight > 0.05f || (IsLocal && aimInput is { pressed: true });

    /// <summary>Scales the walk while a weapon is aimed.</summary>
    public float SpeedFactor => IsAiming ? AimingSpeedFactor : 1f;

    public void Start()
    {
        if (root.NetworkObject is { } obj)
        {
            obj.ConfigureParam(WeaponParam, 0, 6, 0.001f);
            obj.ConfigureParam(WeaponAimParam, 1, 6, 0.02f);
            obj.AddParamListener(WeaponParam, OnWeaponParamChanged);
            subscribed = true;
        }

        hitMask = BuildHitMask();
    }

    /// <summary>Binds the owner's weapon buttons and enters the world unarmed.</summary>
    public void RootStart()
    {
        if (!IsLocal)
        {
            // A late joiner's copy takes the weapon already carried.
            OnWeaponParamChanged();
            return;
        }

        if (InputSystemManager.Instance is { } input)
        {
            fireInput = input.GetFunction(FireInput);
            aimInput = input.GetFunction(AimInput);
            switchInput = input.GetFunction(SwitchInput);
            reloadInput = input.GetFunction(ReloadInput);
        }

        // The city lets every player carry the weapons of the content; a shop screen may narrow the list later.
        if (weapons.Count == 0)
        {
            SetWeapons(Assets.LoadAll<WeaponData>(WeaponData.Folder));
        }

        WriteWeapon(string.Empty);
    }

    /// <summary>Binds the four weapon buttons (the on-screen layout or a test gives its own).</summary>
    public void BindInput(InputFunction? fire, InputFunction? aim, InputFunction? weaponSwitch, InputFunction? reload)
    {
        fireInput = fire;
        aimInput = aim;
        switchInput = weaponSwitch;
        reloadInput = reload;
    }

    /// <summary>All layers but the ones a shot passes through, never layer 2.</summary>
    public static int BuildHitMask()
    {
        var mask = ~0;
        foreach (var name in MaskedLayers)
        {
            var layer = LayerMask.NameToLayer(name);
            if (layer >= 0)
            {
                mask &= ~(1 << layer);
            }
        }

        return mask & ~(1 << 2);
    }

    /// <summary>The weapons the player may carry: each non-null one once, sidearms first.</summary>
    public void SetWeapons(IEnumerable<WeaponData?>? list)
    {
        weapons.Clear();
        if (list is not null)
        {
            foreach (var w in list)
            {
                if (w is not null && !weapons.Contains(w))
                {
                    weapons.Add(w);
                }
            }
        }

        // A stable sort: the given order stays within a slot.
        var sorted = weapons.OrderBy(w => (int)SlotOf(w)).ToList();
        weapons.Clear();
        weapons.AddRange(sorted);
        if (current is not null && !weapons.Contains(current))
        {
            SelectWeapon(null);
        }
    }

    public static WeaponSlot SlotOf(WeaponData data) =>
        data.weaponCategory == (int)WeaponCategory.Pistol ? WeaponSlot.Sidearm : WeaponSlot.Primary;

    /// <summary>The owner's choice of weapon; every client follows the parameter.</summary>
    public void SelectWeapon(WeaponData? data)
    {
        if (!IsLocal || ReferenceEquals(data, current) || root.Swim?.Swimming == true)
        {
            return;
        }

        // Both hands go to the weapon: the phone is put away first.
        if (data is not null)
        {
            root.RequestUnequip(RootCharacter.MobileItem);
        }

        WriteWeapon(data?.name ?? string.Empty);
    }

    /// <summary>The weapon after the current one, none after the last, the first after none.</summary>
    public WeaponData? NextWeapon()
    {
        if (weapons.Count == 0)
        {
            return null;
        }

        var at = current is null ? -1 : weapons.IndexOf(current);
        return at + 1 < weapons.Count ? weapons[at + 1] : null;
    }

    public void FrameStep() => Tick(Time.DeltaTime);

    /// <summary>One frame: the owner's reload, input and spread; on every client the aim pose and the holster and equip sequence.</summary>
    public void Tick(float dt)
    {
        var local = IsLocal;
        var now = Clock();
        if (local && reloading && now >= reloadEndTime)
        {
            reloading = reloadPending = false;
            ammo = stats.magazine;
            Changed?.Invoke();
        }

        if (local)
        {
            var target = aimInput is { pressed: true } || now < aimHoldUntil ? 1f : 0f;
            var handling = current is null ? 1f : stats.handling;
            aimWeight = MathX.MoveTowards(aimWeight, current is null ? 0f : target, 10f * handling * dt);
            if (root.NetworkObject is { } obj && obj.IsLocallyOwned)
            {
                obj.SetFloat(WeaponAimParam, aimWeight);
            }

            if (fireInput is { } fire && (stats.automatic && current is not null ? fire.pressed : fire.down))
            {
                Fire();
            }

            if (reloadInput is { down: true })
            {
                StartReload();
            }

            if (switchInput is { down: true })
            {
                SelectWeapon(NextWeapon());
            }
        }
        else
        {
            aimWeight = MathX.Clamp01(root.NetworkObject?.GetFloat(WeaponAimParam, 0f) ?? 0f);
        }

        if (holstering is not null && (!EngineObject.IsAlive(holstering) || holstering.IsHolsterFinished()))
        {
            DestroyItem(holstering);
            holstering = null;
        }

        if (holstering is null && item is null && current is not null)
        {
            Equip();
        }

        if (item is not null && EngineObject.IsAlive(item))
        {
            var aimPoint = aimWeight > 0.01f ? AimPoint() : item.AimPoint;
            item.SetAim(aimWeight, SightsBlend(aimWeight), aimPoint);
        }

        if (local)
        {
            StepSpread(dt);
        }
    }

    /// <summary>The sights come up over the second half of the aim.</summary>
    public static float SightsBlend(float aim) => MathX.Clamp01((aim - 0.5f) * 2f);

    /// <summary>The owner's shot attempt.</summary>
    public void Fire()
    {
        var now = Clock();
        if (Reloading || View() is not { } view || item is null || !EngineObject.IsAlive(item) || current is null || now < nextShotTime)
        {
            return;
        }

        if (ammo <= 0)
        {
            nextShotTime = now + EmptyRetryDelay;
            item.PlayDryFire();
            StartReload();
            return;
        }

        ammo--;
        nextShotTime = now + (1f / stats.fireRate);
        aimHoldUntil = now + AimHoldAfterShot;
        var side = stats.recoil * stats.recoilSide * ((2f * Random01()) - 1f);
        root.FollowRig?.Kick(stats.recoil, side);
        var forward = view.Forward;
        var direction = forward;
        if (spread > 0f)
        {
            var u = InsideUnitCircle();
            var t = MathF.Tan(spread * MathX.Deg2Rad);
            direction = Vector3.Normalize(forward + (((view.Right * u.X) + (view.Up * u.Y)) * t));
        }

        var origin = view.Position + (direction * MathF.Max(0f, Vector3.Dot(root.Transform.Position - view.Position, direction)));
        bloom += stats.shotBloom * (1f + (stats.recoil * 0.5f));
        var record = HitScan(origin, direction, stats.range);
        var impact = record.Kind != ShotHitKind.Nothing;
        item.PlayShotEffects(record.HitPoint, record.HitNormal, impact);
        root.NetworkObject?.SendRpc(RootCharacter.WeaponShotCall, RemoteCallTarget.All, record.HitPoint, record.HitNormal, impact ? 1 : 0);
        Shot?.Invoke(record);
        if (record.Kind == ShotHitKind.Character && ReferenceEquals(WorldManager.Instance?.LocalCharacter, root))
        {
            Game.Ui.Hud.Weapons.HitMarker.Show(record.HitZone?.part == HitBodyPart.Head ? Game.Ui.Hud.Weapons.HitMarkerKind.Head : Game.Ui.Hud.Weapons.HitMarkerKind.Hit);
        }

        Changed?.Invoke();
    }

    /// <summary>The nearest surface not of the shooter, then the nearest hit zone of another character before it.</summary>
    public ShotRecord HitScan(Vector3 origin, Vector3 direction, float range)
    {
        var surfaceDistance = float.PositiveInfinity;
        Vector3 point = origin + (direction * range), normal = Vector3.Zero;
        var kind = ShotHitKind.Nothing;
        var count = Physics.RaycastNonAlloc(origin, direction, HitBuffer, range, hitMask, QueryTriggerInteraction.Ignore);
        for (var i = 0; i < count; i++)
        {
            ref readonly var h = ref HitBuffer[i];
            if (h.Distance < surfaceDistance && h.Collider is { } c && !IsOwn(c.Transform))
            {
                surfaceDistance = h.Distance;
                point = h.Point;
                normal = h.Normal;
                kind = ShotHitKind.Surface;
            }
        }

        RootCharacter? hitCharacter = null;
        HitZoneSpec? zone = null;
        if (Characters() is { } characters)
        {
            var limit = MathF.Min(range, surfaceDistance) + CharacterRaySlack;
            var ray = new Ray(origin, direction);
            var best = surfaceDistance;
            for (var i = 0; i < characters.Count; i++)
            {
                var other = characters[i];
                if (other is null || ReferenceEquals(other, root) || !EngineObject.IsAlive(other))
                {
                    continue;
                }

                var along = Vector3.Dot(other.Transform.Position - origin, direction);
                var closest = origin + (direction * MathF.Max(0f, along));
                if (along > limit || Vector3.DistanceSquared(closest, other.Transform.Position) > CharacterRayRadius * CharacterRayRadius)
                {
                    continue;
                }

                if (HitZones.Raycast(other.Body, ray, out var zh, MathF.Min(range, best)) && zh.distance < best)
                {
                    best = zh.distance;
                    point = zh.point;
                    normal = zh.normal;
                    kind = ShotHitKind.Character;
                    hitCharacter = other;
                    zone = zh.entry;
                }
            }
        }

        return new ShotRecord(current!, origin, point, normal, kind, hitCharacter, zone);
    }

    /// <summary>The owner's reload.</summary>
    public void StartReload()
    {
        if (Reloading || item is null || !EngineObject.IsAlive(item) || ammo == stats.magazine)
        {
            return;
        }

        reloading = reloadPending = true;
        reloadEndTime = Clock() + stats.reloadTime;
        item.Reload(stats.reloadTime);
        root.NetworkObject?.SendRpc(RootCharacter.WeaponActionCall, RemoteCallTarget.All, ReloadAction);
        Changed?.Invoke();
    }

    /// <summary>Another client's shot: its effects only.</summary>
    public void OnRemoteShot(Vector3 point, Vector3 normal, int impact)
    {
        if (item is not null && EngineObject.IsAlive(item))
        {
            item.PlayShotEffects(point, normal, impact == 1);
        }
    }

    /// <summary>Another client's weapon action: a reload plays its animation only.</summary>
    public void OnRemoteAction(int code)
    {
        if (code == ReloadAction && item is not null && EngineObject.IsAlive(item))
        {
            item.Reload(stats.reloadTime);
        }
    }

    /// <summary>The bend the body adds while aiming: the aim's pitch, within ±50 degrees, by the aim weight and lean rate.</summary>
    public Vector3 BodyBend(float leanRate)
    {
        if (aimWeight <= 0f || current is null)
        {
            return Vector3.Zero;
        }

        var dir = AimPoint() - root.Transform.Position - (Vector3.UnitY * 1.4f);
        if (dir.LengthSquared() < 1e-6f)
        {
            return Vector3.Zero;
        }

        dir = Vector3.Normalize(dir);
        var pitch = Math.Clamp(-MathF.Asin(Math.Clamp(dir.Y, -1f, 1f)) * MathX.Rad2Deg, -MaxBendPitch, MaxBendPitch);
        var lean = float.IsFinite(leanRate) ? MathX.Clamp01(leanRate) : 0f;
        return new Vector3(pitch * aimWeight * (1f - (0.5f * lean)), 0f, 0f);
    }

    /// <summary>Unsubscribes; the items go with the character.</summary>
    public void Release()
    {
        if (subscribed && root.NetworkObject is { } obj)
        {
            obj.RemoveParamListener(WeaponParam, OnWeaponParamChanged);
        }

        subscribed = false;
    }

    public void Dispose() => Release();

    /// <summary>Applies a weapon chosen by name (every client, on a change of the parameter).</summary>
    public void OnWeaponParamChanged()
    {
        var name = root.NetworkObject?.GetString(WeaponParam, string.Empty) ?? localWeapon;
        ApplyWeapon(LoadWeapon(name));
    }

    /// <summary>The record of that name under the weapons folder; none for an empty, unsafe or unknown name.</summary>
    public static WeaponData? LoadWeapon(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        if (!RootCharacter.IsSafeItemName(name))
        {
            Log.Warning("[Character] A weapon name that is not a content name was refused.");
            return null;
        }

        return Assets.Load<WeaponData>(WeaponData.Folder + "/" + name);
    }

    public void ApplyWeapon(WeaponData? data)
    {
        if (ReferenceEquals(data, current))
        {
            return;
        }

        reloading = reloadPending = false;
        aimHoldUntil = 0f;
        if (item is not null)
        {
            if (holstering is not null)
            {
                DestroyItem(holstering);
            }

            item.Holster();
            holstering = item;
            item = null;
        }

        current = data;
        if (data is null)
        {
            stats = default;
            ammo = 0;
        }

        Changed?.Invoke();
        RefreshLayout();
    }

    private void Equip()
    {
        var data = current!;
        var template = data.prefab ?? Assets.Load<GameObject>(WeaponItem.TemplateFolder + data.name);
        stats = data.StatsAtLevel(data.Level);
        ammo = stats.magazine;
        if (template is null)
        {
            // Without a model the weapon still counts; nothing is shown or fired.
            return;
        }

        var instance = GameObject.Instantiate(template, root.Transform);
        instance.Name = template.Name;
        instance.Transform.LocalPosition = Vector3.Zero;
        instance.Transform.LocalRotation = Quaternion.Identity;
        if (instance.GetComponent<WeaponItem>() is not { } made)
        {
            GameObject.Destroy(instance);
            return;
        }

        made.rootCharacter = root;
        made.networkObject = root.NetworkObject;
        made.itemId = NetworkObject.GetNameHash(instance.Name);
        made.Data = data;
        made.Clock = () => Clock();
        root.InitEquippableItems.Add(made);
        item = made;
        Changed?.Invoke();
        RefreshLayout();
    }

    private void DestroyItem(WeaponItem old)
    {
        root.InitEquippableItems.Remove(old);
        if (EngineObject.IsAlive(old))
        {
            GameObject.Destroy(old.GameObject);
        }
    }

    private void RefreshLayout()
    {
        // The local player's character reaches the HUD's layouts through the one the HUD holds.
        if (IsLocal && root.inputLayouts is null && ReferenceEquals(WorldManager.Instance?.LocalCharacter, root))
        {
            root.inputLayouts = Game.Ui.Hud.Controls.UIInputLayouts.Instance;
        }

        if (!IsLocal || root.inputLayouts is not { } layouts)
        {
            return;
        }

        var shown = layouts.Shown;
        if (shown == WeaponLayout || shown == CharacterLayout)
        {
            var wanted = current is not null ? WeaponLayout : CharacterLayout;
            if (wanted != shown)
            {
                layouts.Show(wanted, root);
            }
        }
    }

    private void WriteWeapon(string name)
    {
        localWeapon = name;
        if (root.NetworkObject is not { } obj)
        {
            ApplyWeapon(LoadWeapon(name));
            return;
        }

        if (!obj.IsLocallyOwned)
        {
            return;
        }

        // The owner's own write raises the notification its copies get.
        var param = obj.GetParam(WeaponParam, true)!;
        var value = WorldValue.FromString(name);
        var changed = param.IsDefault || !param.RawValue.Equals(value);
        param.SetValue(value);
        if (changed)
        {
            param.OnNetChangeParam();
        }
    }

    private void StepSpread(float dt)
    {
        if (current is null)
        {
            spread = bloom = 0f;
            hasLastView = false;
            return;
        }

        if (dt <= 0f)
        {
            return;
        }

        bloom = MathX.MoveTowards(bloom, 0f, stats.bloomRecovery * dt);
        var speed = root.RigidBody is { } rb ? rb.Velocity.Length() : 0f;
        var move = MathX.Clamp01(speed / 5f);
        var air = root.Body is { } body && body.IsAirborne ? 1f : 0f;
        var turn = 0f;
        if (View() is { } view)
        {
            var q = view.Rotation;
            if (hasLastView)
            {
                turn = MathX.Angle(lastView, q) / dt;
            }

            lastView = q;
            hasLastView = true;
        }

        spread = SpreadStep(stats, aimWeight, move, air, turn, bloom, spread, dt);
    }

    /// <summary>One frame of the spread toward its target: wider quickly, narrower slowly.</summary>
    public static float SpreadStep(in WeaponStats s, float aim, float move, float air, float turn, float bloom, float spread, float dt)
    {
        var baseSpread = float.Lerp(s.hipSpread, s.aimSpread, aim);
        var motion = ((s.walkSpread * move) + (s.jumpSpread * air) + (s.turnSpread * turn * 0.01f)) * float.Lerp(1f, 0.5f, aim);
        var target = baseSpread + motion + bloom;
        if (s.maxSpread > 0f)
        {
            target = MathF.Min(target, s.maxSpread);
        }

        var rate = target > spread ? 20f : 8f;
        return float.Lerp(spread, target, 1f - MathF.Exp(-rate * dt));
    }

    private Vector3 AimPoint()
    {
        if (IsLocal && View() is { } view)
        {
            return view.Position + (view.Forward * MathF.Max(10f, stats.range));
        }

        return root.LookPoint;
    }

    private Vector2 InsideUnitCircle()
    {
        var a = Random01() * MathF.Tau;
        var r = MathF.Sqrt(Random01());
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    private bool IsOwn(Transform t) => ReferenceEquals(t, root.Transform) || t.IsChildOf(root.Transform);

    private static Transform? DefaultView() =>
        CameraSystem.GetNearCamera() is { } cam && EngineObject.IsAlive(cam) ? cam.Transform : null;
}

/// <summary>Where a weapon is carried; sidearms come first in the list.</summary>
public enum WeaponSlot
{
    Sidearm = 0,
    Primary = 1,
}
