using Engine;
using Engine.Audio;
using Engine.Core;

namespace Game.Places.Radio;

/// <summary>
/// One programme segment of the city radio, set up in the scene: its opening jingles, the announcements before each
/// track, the tracks, the closing jingle, the pauses between tracks and the background bed with its levels under
/// each kind of item.
/// </summary>
[Serializable]
public sealed class Phase
{
    /// <summary>A name for whoever sets up the scene; the programme does not read it.</summary>
    [SerializeField]
    public string title = "";

    [SerializeField]
    public float startDelay;

    [SerializeField]
    public List<AudioClip?>? beginTrack;

    [SerializeField]
    public List<AudioClip?>? beginTrack2;

    [SerializeField]
    public List<AudioClip?>? prePerTrack;

    [SerializeField]
    public List<AudioClip?>? tracks;

    /// <summary>Tracks a block plays; 0 or less plays every playable track.</summary>
    [SerializeField]
    public int maxSelectTracks;

    [SerializeField]
    public List<AudioClip?>? endTrack;

    [SerializeField]
    public float minDelayPerTrack;

    [SerializeField]
    public float maxDelayPerTrack;

    [SerializeField]
    public List<AudioClip?>? backgroundAudioLoop;

    [SerializeField]
    public float backgroundFadeTime = 1f;

    [SerializeField]
    public float backgroundVolume = 0.6f;

    [SerializeField]
    public float beginTrack_backgroundVolume = 0.15f;

    [SerializeField]
    public float prePerTrack_backgroundVolume = 0.15f;

    [SerializeField]
    public float track_backgroundVolume = 0.15f;

    [SerializeField]
    public float endTrack_backgroundVolume = 0.15f;
}
