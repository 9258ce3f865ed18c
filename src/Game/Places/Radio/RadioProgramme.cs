using Engine.Audio;

namespace Game.Places.Radio;

/// <summary>
/// The city radio's programme as a pure function of programme time and a seed: consecutive blocks, each laid out
/// from its number alone, so every client that asks for the same time gets the same block, item and position
/// without a message. Block numbers, cycles and item ids are 64-bit and times are doubles, so a clock counting
/// seconds since an epoch neither truncates nor overflows. Reuses its lists: nothing is allocated once the lists
/// have grown to the scene's largest block. Main thread.
/// </summary>
public sealed class RadioProgramme
{
    /// <summary>Seconds in a programme day; every day starts again at block day × <see cref="BlocksPerDay"/>.</summary>
    public const double DaySeconds = 86400;

    public const long BlocksPerDay = 1_000_000;

    /// <summary>Most blocks walked in one lookup before the block is simply moved to the asked time.</summary>
    public const int MaxWalk = 500_000;

    /// <summary>
    /// Programme times beyond this have no block: their day's first block number would not fit 64 bits. It is some
    /// thirty million years of seconds, far past any clock a server sends.
    /// </summary>
    public const double MaxTime = 1e15;

    /// <summary>Tracks one block plays at most.</summary>
    public const int MaxTracksPerBlock = 256;

    /// <summary>Item ids are block number × this + the item's index.</summary>
    public const long ItemsPerBlockId = 1024;

    private const ulong Golden = 0x9E3779B97F4A7C15UL;
    private const ulong PassMix = 0xA24BAED4963EE407UL;

    private const int SaltBegin = 1;
    private const int SaltEnd = 2;
    private const int SaltPreTrack = 3;
    private const int SaltTrack = 4;
    private const int SaltBackground = 5;
    private const int SaltDelay = 6;
    private const int SaltBegin2 = 7;

    private readonly List<Phase> usable = new();
    private readonly List<ScheduleItem> items = new();
    private readonly List<int> playable = new();
    private readonly List<int> thisPass = new();
    private readonly List<int> previousPass = new();
    private bool built;
    private double cursor;

    /// <summary>The programme segments, in order, as the scene set them.</summary>
    public List<Phase>? Phases { get; set; }

    /// <summary>Seed of every random choice.</summary>
    public int Seed { get; set; } = 7717;

    /// <summary>The current block's number, or <see cref="long.MinValue"/> when there is none.</summary>
    public long BlockNumber { get; private set; } = long.MinValue;

    /// <summary>The current block's start in programme time, seconds.</summary>
    public double BlockStart { get; private set; }

    public double BlockLength { get; private set; }

    public Phase? BlockPhase { get; private set; }

    /// <summary>The bed looping under the current block, or none.</summary>
    public AudioClip? BlockBackground { get; private set; }

    /// <summary>The current block's items, ordered by start.</summary>
    public IReadOnlyList<ScheduleItem> Items => items;

    /// <summary>The phases that have a playable track, once built.</summary>
    public IReadOnlyList<Phase> UsablePhases => usable;

    /// <summary>The SplitMix64 step.</summary>
    public static ulong Mix(ulong x)
    {
        unchecked
        {
            var z = x + Golden;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }

    /// <summary>A double in [0, 1) from the top 53 bits.</summary>
    public static double ToUnit(ulong v) => (v >> 11) * (1.0 / (1UL << 53));

    /// <summary>Advances the generator and returns its state modulo <paramref name="n"/>.</summary>
    public static int NextIndex(ref ulong state, int n)
    {
        state = Mix(state);
        return (int)(state % (ulong)n);
    }

    /// <summary>A value between the two bounds (both taken as at least 0); an empty range gives its low end without advancing.</summary>
    public static double NextRange(ref ulong state, double a, double b)
    {
        var lo = Math.Max(0, Math.Min(a, b));
        var hi = Math.Max(0, Math.Max(a, b));
        if (lo >= hi)
        {
            return lo;
        }

        state = Mix(state);
        return lo + (ToUnit(state) * (hi - lo));
    }

    /// <summary>A clip's length in seconds; 0 for none or a clip without a usable rate.</summary>
    public static double ClipSeconds(AudioClip? clip) =>
        clip is null || clip.Frequency <= 0 ? 0 : clip.Samples / (double)clip.Frequency;

    /// <summary>Whether a clip can be played: present, with samples and a rate.</summary>
    public static bool IsPlayable(AudioClip? clip) => clip is { Samples: > 0, Frequency: > 0 };

    /// <summary>The hash of a salt under the seed.</summary>
    public ulong SeedHash(int salt)
    {
        unchecked
        {
            return Mix(((ulong)(long)salt * 0x2545F4914F6CDD1DUL) ^ ((ulong)(long)Seed * Golden));
        }
    }

    /// <summary>Forgets the usable phases and the current block, so the next lookup builds them again.</summary>
    public void Reset()
    {
        built = false;
        usable.Clear();
        items.Clear();
        BlockNumber = long.MinValue;
        BlockStart = 0;
        BlockLength = 0;
        BlockPhase = null;
        BlockBackground = null;
    }

    /// <summary>Fills the playable list with the indices of the entries that can be played.</summary>
    public List<int> CollectPlayable(List<AudioClip?>? list)
    {
        playable.Clear();
        if (list is not null)
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (IsPlayable(list[i]))
                {
                    playable.Add(i);
                }
            }
        }

        return playable;
    }

    /// <summary>The entry of <paramref name="n"/> that cycle <paramref name="cycle"/> plays: each pass of n cycles plays every entry once, and no entry twice in a row.</summary>
    public int ShuffledIndex(int n, long cycle, int salt)
    {
        if (n < 2)
        {
            return 0;
        }

        if (n == 2)
        {
            return (int)(cycle & 1);
        }

        var pass = cycle / n;
        Permutation(thisPass, n, pass, salt);
        Permutation(previousPass, n, pass - 1, salt);
        if (thisPass[0] == previousPass[n - 1])
        {
            (thisPass[0], thisPass[1]) = (thisPass[1], thisPass[0]);
        }

        return thisPass[(int)(cycle - (pass * n))];
    }

    /// <summary>The clip of the list that cycle <paramref name="cycle"/> plays, or none when the list has no playable clip.</summary>
    public AudioClip? PickClip(List<AudioClip?>? list, long cycle, int salt)
    {
        var p = CollectPlayable(list);
        return p.Count == 0 ? null : list![p[ShuffledIndex(p.Count, cycle, salt)]];
    }

    /// <summary>Builds the usable phases once: those with at least one playable track. False when there is none.</summary>
    public bool EnsurePhases()
    {
        if (!built)
        {
            built = true;
            usable.Clear();
            if (Phases is not null)
            {
                foreach (var phase in Phases)
                {
                    if (phase is not null && CollectPlayable(phase.tracks).Count > 0)
                    {
                        usable.Add(phase);
                    }
                }
            }
        }

        return usable.Count > 0;
    }

    /// <summary>Lays out block <paramref name="k"/> (at least 0) starting at <paramref name="start"/>. Needs a usable phase.</summary>
    public void BuildBlock(long k, double start)
    {
        items.Clear();
        BlockNumber = k;
        BlockStart = start;
        var u = usable.Count;
        var phase = usable[(int)(((k % u) + u) % u)];
        BlockPhase = phase;
        var cycle = k / u;
        var state = Mix(SeedHash(SaltDelay) ^ unchecked((ulong)k * PassMix));
        cursor = 0;

        if (phase.startDelay > 0)
        {
            AppendGap(phase.startDelay);
        }

        AppendClip(PickClip(phase.beginTrack, cycle, SaltBegin), ItemKind.Begin);
        AppendClip(PickClip(phase.beginTrack2, cycle, SaltBegin2), ItemKind.Begin);

        var count = phase.maxSelectTracks > 0 ? phase.maxSelectTracks : CollectPlayable(phase.tracks).Count;
        var n = Math.Clamp(count, 1, MaxTracksPerBlock);
        var first = n * cycle;
        for (var j = 0; j < n; j++)
        {
            AppendClip(PickClip(phase.prePerTrack, first + j, SaltPreTrack), ItemKind.PreTrack);
            AppendClip(PickClip(phase.tracks, first + j, SaltTrack), ItemKind.Track);
            var d = NextRange(ref state, phase.minDelayPerTrack, phase.maxDelayPerTrack);
            if (d > 0)
            {
                AppendGap(d);
            }
        }

        AppendClip(PickClip(phase.endTrack, cycle, SaltEnd), ItemKind.End);
        BlockBackground = PickClip(phase.backgroundAudioLoop, cycle, SaltBackground);

        // A block with nothing to play still takes time, so the walk to a later time always moves on.
        if (cursor <= 0.01)
        {
            AppendGap(1);
        }

        BlockLength = cursor;
    }

    /// <summary>
    /// Makes the block that holds programme time <paramref name="t"/> (below 0 counts as 0) the current one; false
    /// when there is no usable phase, the time is beyond <see cref="MaxTime"/>, or the block has no item.
    /// </summary>
    public bool EnsureBlock(double t)
    {
        if (!EnsurePhases())
        {
            return false;
        }

        if (!(t > 0))
        {
            t = 0;
        }
        else if (t > MaxTime)
        {
            return false;
        }

        var day = (long)Math.Floor(t / DaySeconds);
        var dayFirst = day * BlocksPerDay;
        var nextDayFirst = dayFirst + BlocksPerDay;
        if (BlockNumber == long.MinValue || BlockNumber < dayFirst || BlockStart > t)
        {
            BuildBlock(dayFirst, day * DaySeconds);
        }

        var steps = 0;
        while (BlockStart + BlockLength <= t && BlockNumber + 1 < nextDayFirst)
        {
            if (steps++ >= MaxWalk)
            {
                BlockStart = t;
                break;
            }

            BuildBlock(BlockNumber + 1, BlockStart + BlockLength);
        }

        return items.Count > 0;
    }

    /// <summary>The index of the last item that starts at or before <paramref name="offset"/> into the block (0 when none does).</summary>
    public int FindItem(double offset)
    {
        var lo = 0;
        var hi = items.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (offset >= items[mid].start)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo;
    }

    /// <summary>Pass <paramref name="pass"/>'s shuffle of 0..n−1 (Fisher–Yates from the pass's own generator).</summary>
    private void Permutation(List<int> into, int n, long pass, int salt)
    {
        into.Clear();
        for (var i = 0; i < n; i++)
        {
            into.Add(i);
        }

        var state = Mix(SeedHash(salt) ^ unchecked((ulong)pass * PassMix));
        for (var i = n - 1; i >= 1; i--)
        {
            var j = NextIndex(ref state, i + 1);
            (into[i], into[j]) = (into[j], into[i]);
        }
    }

    private void AppendClip(AudioClip? clip, ItemKind kind)
    {
        var length = ClipSeconds(clip);
        if (length <= 0)
        {
            return;
        }

        items.Add(new ScheduleItem(clip, kind, cursor, length));
        cursor += length;
    }

    private void AppendGap(double seconds)
    {
        items.Add(new ScheduleItem(null, ItemKind.Silence, cursor, seconds));
        cursor += seconds;
    }
}
