using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Game.Data;
using Game.Effects;

namespace Game.Items.Throwing;

/// <summary>
/// The landing effect of one kind of throwable, on its template: a burst, a sound and a mark where it landed.
/// Instances are pooled per template and go back to their pool when their life is over. Main thread.
/// </summary>
public sealed class ThrowImpact : Behaviour
{
    /// <summary>The sound played where it lands; empty for none.</summary>
    public string landSfx = "";
    public float landVolume = 0.9f;
    public ParticleSystem? burst;
    public int burstCount = 14;

    /// <summary>The share of the burst a landing on water gets.</summary>
    public float waterShare = 0.5f;

    /// <summary>Seconds an instance stays out before it goes back to its pool.</summary>
    public float life = 5f;

    public DecalSettings? mark;

    private static readonly ServiceKey<Dictionary<ThrowImpact, Stack<ThrowImpact>>> PoolSlot = new("ThrowImpact.Pools");

    private ThrowImpact? template;
    private float age;
    private float burstStart = 1f;

    public ThrowImpact? Template => template;
    public float Age => age;

    /// <summary>The idle instances of <paramref name="of"/>; 0 before its first use.</summary>
    public static int IdleCount(ThrowImpact of) => Pools().TryGetValue(of, out var stack) ? stack.Count : 0;

    /// <summary>Plays the landing of <paramref name="of"/> for <paramref name="hit"/>; nothing without a template.</summary>
    public static void Play(ThrowImpact? of, in ThrowHit hit)
    {
        if (of is null || !EngineObject.IsAlive(of))
        {
            return;
        }

        var up = hit.water || hit.normal.LengthSquared() < 0.0001f;
        var rotation = MathX.LookRotation(up ? Vector3.UnitY : hit.normal);
        var instance = Spawn(of, hit.point, rotation);
        instance.Burst(hit.water ? instance.waterShare : 1f);
        if (hit.water)
        {
            return;
        }

        if (!string.IsNullOrEmpty(instance.landSfx))
        {
            ThrowSound.PlayAt(instance.landSfx, hit.point, instance.landVolume);
        }

        SurfaceDecal.Place(instance.mark, new DecalHit
        {
            point = hit.point,
            normal = hit.normal,
            direction = hit.velocity,
            speed = ThrowSettings.Current.speed,
            collider = hit.collider,
            character = hit.character,
            hitZone = hit.zone?.name,
            flag = hit.zoneFlag,
        });
    }

    /// <summary>An instance of <paramref name="of"/> placed and started: an idle one from the pool, else a new copy.</summary>
    public static ThrowImpact Spawn(ThrowImpact of, Vector3 at, Quaternion rotation)
    {
        var pools = Pools();
        if (!pools.TryGetValue(of, out var stack))
        {
            stack = new Stack<ThrowImpact>();
            pools[of] = stack;
        }

        ThrowImpact? instance = null;
        while (stack.Count > 0 && instance is null)
        {
            var idle = stack.Pop();
            instance = EngineObject.IsAlive(idle) ? idle : null;
        }

        if (instance is null)
        {
            instance = GameObject.Instantiate(of.GameObject, at, rotation).GetComponent<ThrowImpact>()!;
            instance.template = of;
            if (instance.burst is not null)
            {
                instance.burstStart = instance.burst.StartSizeMultiplier;
            }
        }

        instance.Transform.Position = at;
        instance.Transform.Rotation = rotation;
        instance.GameObject.SetActive(true);
        instance.age = 0f;
        return instance;
    }

    /// <summary>The burst at <paramref name="scale"/> of its size and count, at least one particle.</summary>
    public void Burst(float scale)
    {
        if (burst is null)
        {
            return;
        }

        burst.StartSizeMultiplier = burstStart * scale;
        burst.Clear();
        burst.Play();
        burst.Emit(Math.Max(1, (int)MathF.Round(burstCount * scale, MidpointRounding.ToEven)));
    }

    protected override void Update() => Tick(Time.DeltaTime);

    /// <summary>Ages the instance; at the end of its life it goes back to its template's pool, or away without one.</summary>
    public void Tick(float frameTime)
    {
        age += frameTime;
        if (age < life)
        {
            return;
        }

        burst?.Stop();
        if (template is not null && EngineObject.IsAlive(template))
        {
            GameObject.SetActive(false);
            var pools = Pools();
            if (!pools.TryGetValue(template, out var stack))
            {
                stack = new Stack<ThrowImpact>();
                pools[template] = stack;
            }

            stack.Push(this);
        }
        else
        {
            GameObject.Destroy(GameObject);
        }
    }

    private static Dictionary<ThrowImpact, Stack<ThrowImpact>> Pools() =>
        PoolSlot.GetOrCreate(static () => new Dictionary<ThrowImpact, Stack<ThrowImpact>>(ReferenceEqualityComparer.Instance));
}
