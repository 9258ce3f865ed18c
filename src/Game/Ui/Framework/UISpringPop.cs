using System.Numerics;
using Engine;
using Engine.Core;

namespace Game.Ui.Framework;

/// <summary>Pops a widget in each time it is shown: its scale springs from <see cref="from"/> past 1 and back. Main thread.</summary>
public class UISpringPop : Behaviour
{
    public float from = 0.5f;
    public float size = 1;

    private float value;
    private float velocity;
    private bool settled;

    public float Value => value;

    public bool Settled => settled;

    protected override void OnEnable()
    {
        velocity = 0;
        settled = false;
        value = from;
        ApplyScale();
    }

    protected override void Update()
    {
        if (settled)
        {
            return;
        }
        value = UiSpring.Step(value, 1, ref velocity, Time.UnscaledDeltaTime);
        if (MathF.Abs(value - 1) < 0.002f && MathF.Abs(velocity) < 0.002f)
        {
            value = 1;
            settled = true;
        }
        ApplyScale();
    }

    private void ApplyScale() => Transform.LocalScale = new Vector3(value * size);
}
