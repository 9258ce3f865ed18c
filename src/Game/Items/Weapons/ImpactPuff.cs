using System.Numerics;
using Engine;
using Engine.Core;
using Game.Character.Items;

namespace Game.Items.Weapons;

/// <summary>
/// The puff where a shot lands: a small lit burst that swells and is gone within its life. Made once per weapon and
/// moved to each hit. Main thread.
/// </summary>
public sealed class ImpactPuff : Behaviour
{
    public ItemMeshPart? puff;
    public float life = 0.18f;
    public float size = 0.12f;

    private float left;

    public bool Playing => left > 0f;

    public void Play()
    {
        left = life;
        if (puff is not null)
        {
            puff.Shown = true;
            puff.Transform.LocalScale = new Vector3(size * 0.4f);
        }
    }

    public void Stop()
    {
        left = 0f;
        if (puff is not null)
        {
            puff.Shown = false;
        }
    }

    protected override void Update()
    {
        if (left <= 0f)
        {
            return;
        }

        left -= Time.DeltaTime;
        if (puff is not null)
        {
            var k = 1f - MathX.Clamp01(left / MathF.Max(0.001f, life));
            puff.Transform.LocalScale = new Vector3(size * (0.4f + (0.6f * k)));
        }

        if (left <= 0f)
        {
            Stop();
        }
    }
}
