using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;

namespace Game.Items.Fishing;

/// <summary>
/// The reel ring round the reel button while a fish is hooked: its fill shows how far the fish is reeled in, and
/// each press makes the ring swell and settle back (a damped spring on its scale). Main thread.
/// </summary>
public sealed class UILancerReel : Behaviour
{
    /// <summary>The ring's size against the button it sits on.</summary>
    public const float SizeShare = 0.203125f;

    /// <summary>The speed one press gives the ring's scale.</summary>
    public const float KickSpeed = 2.2f;

    public Image? fill;
    public float scale = 1f;
    public float velocity;

    /// <summary>Becomes a child of <paramref name="rect"/>, centred on it and sized to a share of it.</summary>
    public void Attach(RectTransform rect)
    {
        var own = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        Transform.SetParent(rect.Transform, false);
        own.AnchorMin = new Vector2(0.5f, 0.5f);
        own.AnchorMax = new Vector2(0.5f, 0.5f);
        own.Pivot = new Vector2(0.5f, 0.5f);
        own.AnchoredPosition = Vector2.Zero;
        own.SizeDelta = rect.Size * SizeShare;
        Transform.LocalScale = Vector3.One;
    }

    public void SetProgress(float value)
    {
        if (fill is not null)
        {
            fill.FillAmount = value;
        }
    }

    public void Kick() => velocity += KickSpeed;

    /// <summary>One step of the spring; long frames are cut to a thirtieth of a second so that it never blows up.</summary>
    public void Step(float frameTime)
    {
        var dt = MathF.Min(frameTime, 1f / 30f);
        velocity += dt * (1f - scale) * 260f;
        velocity *= MathF.Exp(-16f * dt);
        scale += velocity * dt;
        Transform.LocalScale = new Vector3(scale);
    }

    protected override void Update() => Step(Time.DeltaTime);
}
