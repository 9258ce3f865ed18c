using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// The ears of the scene, usually on the camera: the host's mix is heard from this object's position and orientation
/// (copied to <see cref="AudioEngine.Listener"/> once a frame). When several are enabled, the one enabled last is heard.
/// Low-pass and reverb filter components on the same object act on the whole mix. Main thread.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private AudioEngine? engine;

    /// <summary>Overall level of the current host's mix, 0..1 (<see cref="AudioEngine.MasterVolume"/>). Main thread.</summary>
    public static float Volume
    {
        get => AudioEngine.Current?.MasterVolume ?? 1f;
        set
        {
            if (AudioEngine.Current is { } current)
            {
                current.MasterVolume = value;
            }
        }
    }

    protected override void Awake() => engine = AudioEngine.ForHost(GameObject.Host);

    protected override void OnEnable()
    {
        if (engine is null)
        {
            return;
        }
        engine.AddListener(this);
        engine.Listener.Position = Transform.Position;
        engine.Listener.Rotation = Transform.Rotation;
    }

    protected override void OnDisable() => engine?.RemoveListener(this);

    protected override void OnDestroy() => engine?.RemoveListener(this);
}
