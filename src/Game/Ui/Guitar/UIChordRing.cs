using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Items.Guitar;

namespace Game.Ui.Guitar;

/// <summary>
/// The chord names round the chord stick, label 0 at the top and then clockwise, as the play mode maps the stick's
/// direction to a chord; the held chord is lit and enlarged. Main thread.
/// </summary>
public sealed class UIChordRing : Behaviour
{
    public List<UiText> labels = new();
    public float radius = 150f;
    public Color restColor = new(1f, 1f, 1f, 0.55f);
    public Color heldColor = new(1f, 0.85f, 0.2f, 1f);
    public float heldScale = 1.3f;

    private readonly Action refresh;
    private GuitarItem? guitar;
    private bool laidOut;

    public UIChordRing() => refresh = RefreshRing;

    /// <summary>Where the guitar of the local player is looked for; the world's local character unless a test gives another.</summary>
    public Func<GuitarItem?> LocalGuitar { get; set; } = UIStrumPad.FindLocalGuitar;

    public GuitarItem? Guitar => guitar;

    public void BindRing()
    {
        var found = LocalGuitar();
        // The first binding lays the labels out even with no guitar, so an empty ring shows as empty.
        if (ReferenceEquals(found, guitar) && laidOut)
        {
            return;
        }

        laidOut = true;
        Unbind();
        guitar = found;
        if (guitar is not null)
        {
            guitar.ChordChanged += refresh;
        }

        var n = labels.Count;
        for (var k = 0; k < n; k++)
        {
            if (Live(labels[k]) is not { } label)
            {
                continue;
            }

            var a = k * (360f / n) * MathX.Deg2Rad;
            label.RectTransform.AnchoredPosition = radius * new Vector2(MathF.Sin(a), MathF.Cos(a));
            label.Text = guitar?.GetChordName(k) ?? string.Empty;
        }

        RefreshRing();
    }

    public void RefreshRing()
    {
        for (var k = 0; k < labels.Count; k++)
        {
            if (Live(labels[k]) is not { } label)
            {
                continue;
            }

            var held = guitar is not null && EngineObject.IsAlive(guitar) && k == guitar.CurrentChord;
            label.Color = held ? heldColor : restColor;
            label.Transform.LocalScale = new Vector3(held ? heldScale : 1f);
        }
    }

    protected override void OnEnable() => BindRing();

    protected override void OnDisable() => Unbind();

    private void Unbind()
    {
        if (guitar is not null)
        {
            guitar.ChordChanged -= refresh;
        }

        guitar = null;
    }

    private static UiText? Live(UiText? t) => t is not null && EngineObject.IsAlive(t) ? t : null;
}
