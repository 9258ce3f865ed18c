using System.Numerics;
using Engine.Core;
using Engine.Ui;

namespace Game.Ui.Guitar;

/// <summary>
/// One string drawn on the strum pad: it lights and shakes when the guitar sounds it, as a standing wave fixed at
/// both ends (its first mode with a weaker, inharmonic second one), and settles back to its rest opacity. Main thread.
/// </summary>
public sealed class UIGuitarString : Graphic
{
    /// <summary>Vibrations per second at rate 1.</summary>
    public float shakeRate = 9f;

    /// <summary>Displacement in units at amplitude 1.</summary>
    public float waveHeight = 14f;

    /// <summary>Decay time in seconds at decay scale 1.</summary>
    public float settle = 0.35f;

    public int segments = 24;

    private readonly List<Vector2> points = new();
    private float amplitude;
    private float phase;
    private float decay = 0.35f;
    private float rate = 1f;
    private float glow;
    private float pendingStart = -1f;
    private float pendingAmplitude;
    private float pendingDecay;
    private float pendingRate = 1f;
    private float restAlpha = 0.25f;

    /// <summary>The clock plucks are timed by; the unscaled game time unless a test gives another.</summary>
    public Func<float> Clock { get; set; } = static () => Time.UnscaledTime;

    public float Amplitude => amplitude;

    public float DecayTime => decay;

    public float RestAlpha => restAlpha;

    /// <summary>When a delayed pluck starts; -1 when none waits.</summary>
    public float PendingStart => pendingStart;

    /// <summary>The vertices of the last mesh, two per column (bottom, top).</summary>
    public IReadOnlyList<Vector2> Points => points;

    public float GetGlow() => glow;

    public void SetRestAlpha(float value) => restAlpha = value;

    public void Pluck(float amplitude, float delay, float decayScale, float rate)
    {
        pendingRate = rate;
        pendingStart = Clock() + delay;
        pendingAmplitude = amplitude;
        pendingDecay = settle * decayScale;
        if (delay <= 0f)
        {
            StartPending();
        }
    }

    /// <summary>The frame's step: a waiting pluck starts when due, the glow fades, the wave decays and moves.</summary>
    public void Step(float now, float dt)
    {
        if (pendingStart >= 0f && now >= pendingStart)
        {
            StartPending();
        }

        glow = MathF.Max(0f, glow - (dt / MathF.Max(0.05f, 2f * decay)));
        var alpha = restAlpha + ((1f - restAlpha) * glow);
        if (Color.A != alpha)
        {
            var c = Color;
            Color = new Color(c.R, c.G, c.B, alpha);
        }

        if (amplitude > 0f)
        {
            amplitude *= MathF.Exp(-dt / decay);
            if (amplitude < 0.01f)
            {
                amplitude = 0f;
            }

            phase += dt * shakeRate * rate * 2f * MathF.PI;
            SetVerticesDirty();
        }
    }

    /// <summary>Fills <see cref="Points"/> for <paramref name="rect"/>: the wave's columns, bottom and top vertex each.</summary>
    public void BuildPoints(Rect rect)
    {
        points.Clear();
        var columns = amplitude > 0f ? Math.Max(1, segments) : 1;
        var a = amplitude * waveHeight;
        var c = rect.Center.Y;
        var h = rect.Height;
        for (var i = 0; i <= columns; i++)
        {
            var t = i / (float)columns;
            var x = rect.XMin + ((rect.XMax - rect.XMin) * t);
            var y = c + (a * MathF.Sin(phase) * MathF.Sin(MathF.PI * t)) + (0.3f * a * MathF.Sin((2.1f * phase) + 1f) * MathF.Sin(2f * MathF.PI * t));
            points.Add(new Vector2(x, y - (h / 2f)));
            points.Add(new Vector2(x, y + (h / 2f)));
        }
    }

    protected override void Update() => Step(Clock(), Time.UnscaledDeltaTime);

    protected override void OnDisable()
    {
        base.OnDisable();
        amplitude = glow = 0f;
        pendingStart = -1f;
    }

    protected override void OnPopulateMesh(UiMesh into)
    {
        BuildPoints(RectTransform.Rect);
        var color = Color;
        // Column i joins vertices 2i-2, 2i-1 (the last column's bottom and top) to 2i+1, 2i.
        for (var i = 1; i * 2 < points.Count; i++)
        {
            into.AddQuad(points[(2 * i) - 2], points[(2 * i) - 1], points[(2 * i) + 1], points[2 * i], color, color, color, color);
        }
    }

    private void StartPending()
    {
        pendingStart = -1f;
        amplitude = MathF.Max(amplitude * 0.5f, pendingAmplitude);
        decay = MathF.Max(0.02f, pendingDecay);
        rate = pendingRate;
        glow = MathF.Max(glow, 0.5f + (0.5f * pendingAmplitude));
        phase = 0f;
        SetVerticesDirty();
    }
}
