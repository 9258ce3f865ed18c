using Engine;
using Engine.Animation;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Game.Content.AnimationDemo;
using Game.Content.Humanoid;
using Game.Items.Guitar;
using Morik.StateMachine;

namespace Game.Content.GuitarDemo;

/// <summary>
/// The busker of the guitar demo: turns keys into the state machine's trigger and flag (Space strums down, U up, M
/// palm-muted, B drums, 1-4 chords) and plays the stroke its machine enters on the guitar. Until a key is pressed it
/// plays on its own, a strum every half bar over the drums. Main thread.
/// </summary>
public sealed class BuskerPlayer : Behaviour
{
    /// <summary>Frets per string, lowest first; -1 leaves the string out.</summary>
    public static readonly (string Name, int[] Frets)[] Chords =
    [
        ("G", [3, 2, 0, 0, 0, 3]),
        ("C", [-1, 3, 2, 0, 1, 0]),
        ("D", [-1, -1, 0, 2, 3, 2]),
        ("Em", [0, 2, 2, 0, 0, 0]),
    ];

    /// <summary>Seconds between the strings of one stroke.</summary>
    public const float StringGap = 0.0016f;

    public GuitarSynth? synth;
    public StateMachineDirector? director;
    public Animator? listener;
    public NameLabel? label;
    public float autoInterval = 4f / 3f;

    private int chord;
    private bool up;
    private bool palm;
    private bool auto = true;
    private float nextAuto = 0.3f;
    private int autoStrokes;

    /// <summary>Strokes played so far.</summary>
    public int Strokes { get; private set; }

    public int Chord => chord;

    protected override void Start() => director?.SetPublicBool(BuskerClip.BeatFlag, true);

    protected override void Update()
    {
        if (director is null)
        {
            return;
        }
        if (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.U) || Input.GetKeyDown(KeyCode.M))
        {
            auto = false;
            Stroke(Input.GetKeyDown(KeyCode.U), Input.GetKeyDown(KeyCode.M));
        }
        if (Input.GetKeyDown(KeyCode.B))
        {
            auto = false;
            director.SetPublicBool(BuskerClip.BeatFlag, !director.GetPublicBool(BuskerClip.BeatFlag));
        }
        for (var i = 0; i < Chords.Length; i++)
        {
            if (Input.GetKeyDown(KeyCode.Alpha1 + i))
            {
                auto = false;
                chord = i;
            }
        }
        if (auto && (nextAuto -= Time.DeltaTime) <= 0f)
        {
            nextAuto += autoInterval;
            chord = autoStrokes / 2 % Chords.Length;
            Stroke(autoStrokes % 2 == 1, false);
            autoStrokes++;
        }
        if (label is not null)
        {
            label.Text = $"{Chords[chord].Name}  {director.CurrentState ?? "-"}{(director.HasTag("drums") ? "  drums" : "")}";
        }
    }

    protected override void LateUpdate() =>
        Overlay.DrawText("Space strum down   U strum up   M palm mute   B drums on/off   1-4 chord (G C D Em)", 16, 16, 16, Color.White);

    private void Stroke(bool upward, bool muted)
    {
        up = upward;
        palm = muted;
        director!.SetPublicTrigger(BuskerClip.StrumTrigger, 0f);
    }

    /// <summary>Plays one stroke of the held chord: the strings a few milliseconds apart, the first one loudest.</summary>
    public void PlayStroke()
    {
        if (synth is null)
        {
            return;
        }
        Strokes++;
        var frets = Chords[chord].Frets;
        var order = 0;
        for (var k = 0; k < frets.Length; k++)
        {
            var s = up ? frets.Length - 1 - k : k;
            if (frets[s] < 0 || (up && s < 2))
            {
                continue;
            }
            synth.Pluck(s, GuitarSynth.StringFrequency(s, frets[s]), 1f - (0.04f * order), StringGap * order, palm, false);
            order++;
        }
    }

    /// <summary>Called by the drum layer's states.</summary>
    public void SetDrums(bool on)
    {
        synth?.SetBeat(on);
        if (listener is not null)
        {
            listener.SetInteger(HumanoidController.Motion, on ? 2 : 0);
            listener.CrossFade(on ? HumanoidController.Motions[1] : HumanoidClips.Idle, 0.3f);
        }
    }
}
