using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Particles simulated on the CPU and drawn as camera-facing quads, one batch per material. A system emits
/// at <see cref="RateOverTime"/> and in <see cref="Bursts"/> while it plays, for <see cref="Duration"/>
/// seconds (again and again when <see cref="Looping"/>); each particle starts with a lifetime, speed, size
/// and colour picked from the start settings, from a point of the <see cref="Shape"/>, falls by
/// <see cref="GravityModifier"/> and changes size and colour over its life. Particles live in a buffer of
/// <see cref="MaxParticles"/> made once, so a playing system allocates nothing. With a fixed
/// <see cref="RandomSeed"/> the same settings and time steps give the same particles. Main thread only.
/// </summary>
public sealed class ParticleSystem : QuadRenderer, ICloneCallback
{
    private const float Gravity = 9.81f;

    private Particle[] particles = new Particle[1000];
    private int count;
    private bool playing;
    private bool emitting;
    private bool paused;
    private float cycleTime;
    private float emitCredit;
    private uint random = 1;
    private uint randomSeed = 1;
    private float duration = 5f;
    private MinMaxCurve startLifetime = 5f;
    private MinMaxCurve startSpeed = 5f;
    private MinMaxCurve startSize = 1f;
    private float startSizeMultiplier = 1f;
    private MinMaxCurve startRotation = 0f;
    private float gravityModifier;
    private MinMaxCurve rateOverTime = 10f;
    private float shapeRadius = 1f;
    private float shapeAngle = 25f;
    private Vector3 shapeBoxSize = Vector3.One;
    private MinMaxGradient startColor = Color.White;
    private bool burstReported;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration
    {
        get => duration;
        set => duration = Checked(value, duration, "Duration");
    }

    /// <summary>Emission starts over at the end of each cycle; else the system stops emitting.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Starts playing when the component starts.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds each particle lives.</summary>
    public MinMaxCurve StartLifetime
    {
        get => startLifetime;
        set => startLifetime = Checked(value, startLifetime, "StartLifetime");
    }

    /// <summary>Metres per second at birth, along the shape's direction.</summary>
    public MinMaxCurve StartSpeed
    {
        get => startSpeed;
        set => startSpeed = Checked(value, startSpeed, "StartSpeed");
    }

    /// <summary>Side of the quad in metres at birth.</summary>
    public MinMaxCurve StartSize
    {
        get => startSize;
        set => startSize = Checked(value, startSize, "StartSize");
    }

    /// <summary>Scales every start size (one knob for bigger or smaller effects).</summary>
    public float StartSizeMultiplier
    {
        get => startSizeMultiplier;
        set => startSizeMultiplier = Checked(value, startSizeMultiplier, "StartSizeMultiplier");
    }

    /// <summary>Turn of the quad about the view axis at birth, in radians.</summary>
    public MinMaxCurve StartRotation
    {
        get => startRotation;
        set => startRotation = Checked(value, startRotation, "StartRotation");
    }

    public MinMaxGradient StartColor
    {
        get => startColor;
        set => startColor = Finite(value.Min) && Finite(value.Max) ? value : Refused($"{value.Min}..{value.Max}", startColor, "StartColor");
    }

    /// <summary>Share of the world's gravity (9.81 m/s² down) the particles fall by.</summary>
    public float GravityModifier
    {
        get => gravityModifier;
        set => gravityModifier = Checked(value, gravityModifier, "GravityModifier");
    }

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    /// <summary>Whether rate and bursts emit (the emission toggle); <see cref="Emit"/> works either way.</summary>
    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Particles a second over the cycle (0..1 of <see cref="Duration"/>).</summary>
    public MinMaxCurve RateOverTime
    {
        get => rateOverTime;
        set => rateOverTime = Checked(value, rateOverTime, "RateOverTime");
    }

    public List<ParticleBurst> Bursts { get; } = new();

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Radius of the sphere or of the cone's base disc.</summary>
    public float ShapeRadius
    {
        get => shapeRadius;
        set => shapeRadius = Checked(value, shapeRadius, "ShapeRadius");
    }

    /// <summary>Half the cone's opening in degrees (0: all along forward).</summary>
    public float ShapeAngle
    {
        get => shapeAngle;
        set => shapeAngle = Checked(value, shapeAngle, "ShapeAngle");
    }

    public Vector3 ShapeBoxSize
    {
        get => shapeBoxSize;
        set => shapeBoxSize = float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z) ? value : Refused(value.ToString(), shapeBoxSize, "ShapeBoxSize");
    }

    /// <summary>Size over each particle's life (0..1), times its start size; null keeps it.</summary>
    public Curve? SizeOverLifetime { get; set; }

    /// <summary>Colour over each particle's life (0..1), times its start colour; null keeps it.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>When true (the default) each play picks a new random sequence; when false <see cref="RandomSeed"/> does.</summary>
    public bool UseAutoRandomSeed { get; set; } = true;

    /// <summary>The seed of the next play (and, when set, of what is emitted from now on) while <see cref="UseAutoRandomSeed"/> is false.</summary>
    public uint RandomSeed
    {
        get => randomSeed;
        set
        {
            randomSeed = value;
            random = value == 0 ? 1 : value;
        }
    }

    /// <summary>
    /// A copy of a template takes every setting of the original (the cloner copies public fields only, and these
    /// live behind checked properties); what is alive or playing is not copied, the copy starts empty.
    /// </summary>
    void ICloneCallback.OnCloned(object source, IReadOnlyDictionary<EngineObject, EngineObject> map)
    {
        if (source is not ParticleSystem from)
        {
            return;
        }

        Material = from.Material;
        SortingOrder = from.SortingOrder;
        duration = from.duration;
        startLifetime = from.startLifetime;
        startSpeed = from.startSpeed;
        startSize = from.startSize;
        startSizeMultiplier = from.startSizeMultiplier;
        startRotation = from.startRotation;
        gravityModifier = from.gravityModifier;
        rateOverTime = from.rateOverTime;
        shapeRadius = from.shapeRadius;
        shapeAngle = from.shapeAngle;
        shapeBoxSize = from.shapeBoxSize;
        startColor = from.startColor;
        Looping = from.Looping;
        PlayOnAwake = from.PlayOnAwake;
        SimulationSpace = from.SimulationSpace;
        EmissionEnabled = from.EmissionEnabled;
        Shape = from.Shape;
        SizeOverLifetime = from.SizeOverLifetime;
        ColorOverLifetime = from.ColorOverLifetime;
        UseAutoRandomSeed = from.UseAutoRandomSeed;
        RandomSeed = from.randomSeed;
        Bursts.Clear();
        Bursts.AddRange(from.Bursts);
        MaxParticles = from.MaxParticles;
    }

    /// <summary>The most particles alive at once; changing it drops what does not fit.</summary>
    public int MaxParticles
    {
        get => particles.Length;
        set
        {
            var size = Math.Max(1, value);
            if (size != particles.Length)
            {
                Array.Resize(ref particles, size);
                count = Math.Min(count, size);
            }
        }
    }

    public int ParticleCount => count;

    /// <summary>True from <see cref="Play"/> until it was stopped and its last particle died.</summary>
    public bool IsPlaying => playing && !paused;

    public bool IsPaused => paused;

    /// <summary>Emitting from rate and bursts right now.</summary>
    public bool IsEmitting => playing && emitting && !paused;

    public bool IsStopped => !playing && !paused;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => cycleTime;

    /// <summary>
    /// Raised once each time the system stops playing: its emission has ended (stopped, or the last cycle of a
    /// system that does not loop) and its last particle died, or it was stopped with its particles cleared.
    /// A pool takes the system back here.
    /// </summary>
    public event Action<ParticleSystem>? Stopped;

    /// <summary>The live particles (positions in world space when simulated in world space, else the emitter's).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>True while it emits or has particles (with its child systems when asked).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (IsEmitting || count > 0)
        {
            return true;
        }
        if (withChildren)
        {
            foreach (var child in GetComponentsInChildren<ParticleSystem>())
            {
                if (!ReferenceEquals(child, this) && (child.IsEmitting || child.count > 0))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Starts (or resumes after a pause) emitting; with children, every system under it too.</summary>
    public void Play(bool withChildren = true)
    {
        ForEach(withChildren, static s => s.PlayOne());
    }

    /// <summary>Stops emitting; the particles alive live out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        ForEach(withChildren, clear ? static s => s.StopOne(true) : static s => s.StopOne(false));
    }

    /// <summary>Freezes the particles and the emission where they are, until <see cref="Play"/>.</summary>
    public void Pause(bool withChildren = true)
    {
        ForEach(withChildren, static s => s.paused = true);
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear(bool withChildren = true)
    {
        ForEach(withChildren, static s => s.count = 0);
    }

    /// <summary>Emits <paramref name="n"/> particles now with the start settings, playing or not.</summary>
    public void Emit(int n)
    {
        EmitParticles(n);
    }

    /// <summary>Moves the system on by <paramref name="dt"/> seconds: ages and moves particles, then emits.</summary>
    public void Simulate(float dt)
    {
        if (paused || !(dt > 0) || !float.IsFinite(dt))
        {
            return;
        }
        var gravity = new Vector3(0, -Gravity * GravityModifier, 0);
        if (SimulationSpace == SimulationSpace.Local && gravity != Vector3.Zero)
        {
            gravity = Transform.InverseTransformDirection(gravity);
        }
        var i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (playing && emitting)
        {
            RunEmission(dt);
        }
        if (playing && !emitting && count == 0)
        {
            Finish();
        }
    }

    protected override void Start()
    {
        if (PlayOnAwake && !playing)
        {
            Play(withChildren: false);
        }
    }

    protected override void Update() => Simulate(Engine.Core.Time.DeltaTime);

    protected internal override void AddQuads(QuadSink sink)
    {
        if (count == 0)
        {
            return;
        }
        var material = MaterialOrDefault;
        var tint = material.Color;
        var local = SimulationSpace == SimulationSpace.Local;
        var matrix = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        sink.Use(material, material.MainTexture, SortingOrder);
        for (var i = 0; i < count; i++)
        {
            ref readonly var p = ref particles[i];
            var t = p.NormalizedAge;
            var size = p.StartSize * (SizeOverLifetime?.Evaluate(t) ?? 1f);
            if (size <= 0)
            {
                continue;
            }
            var color = p.StartColor * tint;
            if (ColorOverLifetime is { } overLife)
            {
                color *= overLife.Evaluate(t);
            }
            var position = local ? Vector3.Transform(p.Position, matrix) : p.Position;
            sink.Billboard(position, size, p.Rotation, color);
        }
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        action(this);
        if (!withChildren || Transform.ChildCount == 0)
        {
            return;
        }
        foreach (var child in GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            if (!ReferenceEquals(child, this))
            {
                action(child);
            }
        }
    }

    private void PlayOne()
    {
        if (paused)
        {
            paused = false;
            if (playing)
            {
                return;
            }
        }
        if (playing && emitting)
        {
            return;
        }
        if (!playing)
        {
            Seed();
        }
        playing = true;
        emitting = true;
        cycleTime = 0;
        emitCredit = 0;
    }

    private void StopOne(bool clear)
    {
        emitting = false;
        paused = false;
        if (clear)
        {
            count = 0;
        }
        if (count == 0 && playing)
        {
            Finish();
        }
    }

    private void Finish()
    {
        playing = false;
        Stopped?.Invoke(this);
    }

    private void Seed()
    {
        random = UseAutoRandomSeed ? (uint)HashCode.Combine(InstanceId, Environment.TickCount64, count) : randomSeed;
        if (random == 0)
        {
            random = 1;
        }
    }

    private void RunEmission(float dt)
    {
        var duration = MathF.Max(1e-3f, Duration);
        var from = cycleTime;
        var to = cycleTime + dt;
        while (true)
        {
            var end = MathF.Min(to, duration);
            EmitSpan(from, end, end - from, duration);
            if (to < duration)
            {
                cycleTime = to;
                return;
            }
            if (!Looping)
            {
                cycleTime = duration;
                emitting = false;
                return;
            }
            to -= duration;
            from = 0;
            if (to <= 0)
            {
                cycleTime = 0;
                return;
            }
        }
    }

    private void EmitSpan(float from, float to, float dt, float duration)
    {
        if (!EmissionEnabled)
        {
            return;
        }
        var rate = RateOverTime.Evaluate(from / duration, Next());
        if (rate > 0 && float.IsFinite(rate))
        {
            emitCredit += rate * dt;
            var whole = (int)emitCredit;
            emitCredit -= whole;
            EmitParticles(whole);
        }
        foreach (var burst in Bursts)
        {
            if (!float.IsFinite(burst.Time) || !float.IsFinite(burst.Interval))
            {
                if (!burstReported)
                {
                    burstReported = true;
                    Diagnostics.Log.Error($"[Render] particle system '{Name}': a burst at {burst.Time} s every {burst.Interval} s refused; it never fires");
                }
                continue;
            }
            for (var c = 0; c < Math.Max(1, burst.Cycles); c++)
            {
                var at = burst.Time + c * MathF.Max(0, burst.Interval);
                if (at >= from && at < to)
                {
                    EmitParticles(burst.Count);
                }
            }
        }
    }

    private void EmitParticles(int n)
    {
        if (n <= 0)
        {
            return;
        }
        var t = MathX.Clamp01(cycleTime / MathF.Max(1e-3f, Duration));
        var world = SimulationSpace == SimulationSpace.World;
        for (var k = 0; k < n && count < particles.Length; k++)
        {
            var (position, direction) = ShapePoint();
            var speed = StartSpeed.Evaluate(t, Next());
            var velocity = direction * speed;
            if (world)
            {
                position = Transform.TransformPoint(position);
                velocity = Transform.TransformDirection(velocity);
            }
            var lifetime = StartLifetime.Evaluate(t, Next());
            if (!(lifetime > 0))
            {
                continue;
            }
            particles[count++] = new Particle
            {
                Position = position,
                Velocity = velocity,
                StartSize = StartSize.Evaluate(t, Next()) * StartSizeMultiplier,
                StartColor = StartColor.Evaluate(Next()),
                Age = 0,
                Lifetime = lifetime,
                Rotation = StartRotation.Evaluate(t, Next()),
            };
        }
    }

    // A setting that is not a number (content read with named literals, a bad curve multiplier) would make every
    // particle NaN and draw nothing with no word of why: it is refused where it is set, as decals and cameras are.
    private float Checked(float value, float old, string setting) =>
        float.IsFinite(value) ? value : Refused(value.ToString(System.Globalization.CultureInfo.InvariantCulture), old, setting);

    private MinMaxCurve Checked(MinMaxCurve value, MinMaxCurve old, string setting) =>
        float.IsFinite(value.Min) && float.IsFinite(value.Max) && float.IsFinite(value.Multiplier)
            ? value
            : Refused(FormattableString.Invariant($"{value.Min}..{value.Max} x {value.Multiplier}"), old, setting);

    private static bool Finite(Color c) => float.IsFinite(c.R) && float.IsFinite(c.G) && float.IsFinite(c.B) && float.IsFinite(c.A);

    private T Refused<T>(string value, T old, string setting)
    {
        Diagnostics.Log.Error($"[Render] particle system '{Name}': {setting} {value} refused; it keeps its value");
        return old;
    }

    /// <summary>A start point and unit direction of the shape, in the emitter's space.</summary>
    private (Vector3 Position, Vector3 Direction) ShapePoint()
    {
        switch (Shape)
        {
            case ParticleShape.Sphere:
                {
                    var d = UnitVector();
                    return (d * (ShapeRadius * MathF.Cbrt(Next())), d);
                }
            case ParticleShape.Cone:
                {
                    var angle = Next() * MathF.Tau;
                    var r = MathF.Sqrt(Next());
                    var (sin, cos) = MathF.SinCos(angle);
                    var onDisc = new Vector3(cos * r, sin * r, 0);
                    var spread = MathF.Tan(Math.Clamp(ShapeAngle, 0f, 89f) * (MathF.PI / 180f));
                    // Outer particles lean out by the cone's angle, inner ones less, as from a point behind the disc.
                    var direction = Vector3.Normalize(new Vector3(onDisc.X * spread, onDisc.Y * spread, 1));
                    return (onDisc * ShapeRadius, direction);
                }
            case ParticleShape.Box:
                {
                    var s = ShapeBoxSize;
                    var p = new Vector3((Next() - 0.5f) * s.X, (Next() - 0.5f) * s.Y, (Next() - 0.5f) * s.Z);
                    return (p, Vector3.UnitZ);
                }
            default:
                return (Vector3.Zero, UnitVector());
        }
    }

    private Vector3 UnitVector()
    {
        var z = Next() * 2 - 1;
        var a = Next() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        var (sin, cos) = MathF.SinCos(a);
        return new Vector3(r * cos, r * sin, z);
    }

    /// <summary>The next number of the system's own generator, in 0..1 (xorshift: cheap, repeatable).</summary>
    private float Next()
    {
        var x = random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        random = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
