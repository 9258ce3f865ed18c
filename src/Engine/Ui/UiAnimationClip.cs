namespace Engine.Ui;

/// <summary>
/// A short animation of a UI object: property tracks and timed method calls over <see cref="Length"/> seconds,
/// played once (holding its last values) or looped. Built in code; the defaults fade and scale windows.
/// </summary>
public sealed class UiAnimationClip
{
    /// <summary>Length of the default show and hide clips, in seconds.</summary>
    public const float DefaultDuration = 0.2f;

    private readonly List<UiAnimationTrack> tracks = new();
    private readonly List<UiAnimationEvent> events = new();

    public UiAnimationClip(string name, float length, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!(length >= 0) || !float.IsFinite(length))
        {
            throw new ArgumentException("a clip's length is a finite number of seconds, 0 or more", nameof(length));
        }
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<UiAnimationTrack> Tracks => tracks;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<UiAnimationEvent> Events => events;

    public UiAnimationTrack Track(UiAnimatedProperty property, string? path = null)
    {
        var track = new UiAnimationTrack(property, path);
        tracks.Add(track);
        return track;
    }

    public UiAnimationClip Event(float time, string method, object? argument = null)
    {
        ArgumentNullException.ThrowIfNull(method);
        events.Add(new UiAnimationEvent(time, method, argument));
        events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    /// <summary>Fade in with a slight grow (0.9 to 1): how windows and popups appear.</summary>
    public static UiAnimationClip Appear(string name, float duration = DefaultDuration)
    {
        var clip = new UiAnimationClip(name, duration);
        clip.Track(UiAnimatedProperty.Alpha).Key(0, 0).Key(duration, 1);
        clip.Track(UiAnimatedProperty.Scale).Key(0, 0.9f).Key(duration, 1);
        clip.Track(UiAnimatedProperty.Interactive).Key(0, 1);
        return clip;
    }

    /// <summary>Fade out with a slight shrink; pointers pass through once it has ended.</summary>
    public static UiAnimationClip Disappear(string name, float duration = DefaultDuration)
    {
        var clip = new UiAnimationClip(name, duration);
        clip.Track(UiAnimatedProperty.Alpha).Key(0, 1).Key(duration, 0);
        clip.Track(UiAnimatedProperty.Scale).Key(0, 1).Key(duration, 0.9f);
        // Hidden windows must not catch clicks, but one closing does until it is gone.
        clip.Track(UiAnimatedProperty.Interactive).Key(0, 0);
        return clip;
    }
}
