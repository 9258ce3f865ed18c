/*
 * Builds the guitar that the item tests play and records what it reports. The constructor wires
 * synth, hands, chords and listeners on an inactive object and then activates it; tests drive
 * Guitar and read Plucks and Changes. Disposing the kit also checks the host for undeclared
 * errors, so it belongs in a using statement.
 */
using Engine.Audio;
using Engine.Core;
using Game.Items.Guitar;
using Game.Tests.Core;

namespace Game.Tests.Items.Guitar;

/// <summary>A guitar with its synth and hands on a headless host, its chord set given by the test, and every sounded string written down.</summary>
internal sealed class GuitarKit : IDisposable
{
    /// <summary>
    /// Tests refer to these by index, so the order matters. They cover six, five, four, two and no
    /// played strings.
    /// </summary>
    public static readonly Chord[] Chords =
    [
        new("E", 2f, 0, 2, 2, 1, 0, 0),
        new("A", 2f, -1, 0, 2, 2, 2, 0),
        new("D", 3f, -1, -1, 0, 2, 3, 2),
        new("Power", 5f, 5, 7, -1, -1, -1, -1),
        new("Silent", 2f, -1, -1, -1, -1, -1, -1),
    ];

    public GuitarKit(bool withSynth = true, params Chord[] chords)
    {
        var obj = new GameObject("guitar");
        // Kept inactive until everything is attached, so activation finds the guitar complete.
        obj.SetActive(false);
        if (withSynth)
        {
            obj.AddComponent<AudioSource>();
            Guitar = obj.AddComponent<GuitarItem>();
            Guitar.synth = obj.AddComponent<GuitarSynth>();
        }
        else
        {
            Guitar = obj.AddComponent<GuitarItem>();
        }

        Guitar.hands = obj.AddComponent<GuitarHands>();
        // Passing no chords selects the shared set, so a kit cannot be given an empty one.
        Guitar.chords.AddRange(chords.Length > 0 ? chords : Chords);
        Guitar.StringPlucked += (s, v, d, m) => Plucks.Add((s, v, d, m));
        Guitar.ChordChanged += () => Changes++;
        obj.SetActive(true);
    }

    public TestHost Test { get; } = new();

    public GuitarItem Guitar { get; }

    public List<(int String, float Velocity, float Delay, bool Muted)> Plucks { get; } = new();

    public int Changes { get; set; }

    public void Dispose()
    {
        Test.Errors.ThrowIfUndeclared(nameof(GuitarKit));
        Test.Dispose();
    }
}
