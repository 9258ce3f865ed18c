using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Physics;
using Engine.Rendering;
using Game.Core;
using Game.Data;

namespace Game.Character.AnimEvents;

/// <summary>One named event and the actions it runs.</summary>
[Serializable]
public sealed class AnimEventItem
{
    public string eventName = "";

    /// <summary>The actions, in order; configured with the scene.</summary>
    public List<Action> actions = new();
}

/// <summary>Runs the actions configured for a clip event's name ("CallEvent"). Main thread.</summary>
public sealed class AnimEvent : Behaviour
{
    public List<AnimEventItem> animEventItems = new();

    /// <summary>The first item of that name runs its actions; an unknown name is written to the log.</summary>
    public void CallEvent(string name)
    {
        foreach (var item in animEventItems)
        {
            if (item is not null && item.eventName == name)
            {
                foreach (var action in item.actions)
                {
                    action?.Invoke();
                }

                return;
            }
        }

        Log.Warning("[Animation] AnimEvent: No event found with name " + name);
    }
}

/// <summary>Plays the sounds clip events name: a clip, a sound record by name or the record itself. Main thread.</summary>
public sealed class AnimAudio : Behaviour
{
    /// <summary>The content folder of sound records.</summary>
    public const string SfxFolder = "Sfx/";

    public AudioSource? audioSource1;

    /// <summary>The volume of one-shots on <see cref="audioSource1"/>: the player's effect volume.</summary>
    public static float VolumeScale => SettingsManager.AudioSfx;

    /// <summary>Raised with every clip this component plays.</summary>
    public event Action<AudioClip>? Played;

    public void SetAudioSource(AudioSource? source) => audioSource1 = source;

    public void SFX(AudioClip? clip) => PlayWithAudioClip(clip);

    /// <summary>Once on the own source (over earlier ones), else through the audio manager at full volume.</summary>
    public void PlayWithAudioClip(AudioClip? clip)
    {
        if (clip is null)
        {
            return;
        }

        Played?.Invoke(clip);
        if (audioSource1 is not null && EngineObject.IsAlive(audioSource1))
        {
            audioSource1.PlayOneShot(clip, VolumeScale);
        }
        else
        {
            AudioManager.Existing?.PlayClip(clip, 1f);
        }
    }

    /// <summary>The record "Sfx/&lt;name&gt;"; a name that is not a plain content name plays nothing.</summary>
    public void PlayWithSFXDataName(string name)
    {
        if (!RootCharacter.IsSafeItemName(name))
        {
            return;
        }

        PlayWithSFXData(Assets.Load<SfxData>(SfxFolder + name));
    }

    public void PlayWithSFXData(SfxData? data)
    {
        if (data is not null)
        {
            PlayWithAudioClip(data.NextClip());
        }
    }
}

/// <summary>Named sounds of a model; an event plays the first clip of the item named. Main thread.</summary>
public sealed class AnimSFX : Behaviour
{
    [Serializable]
    public sealed class Item
    {
        public string name = "";
        public List<AudioClip> clips = new();
    }

    public List<Item> items = new();
    public AudioSource? audioSource;

    /// <summary>Raised with every clip this component plays.</summary>
    public event Action<AudioClip>? Played;

    public void PlaySFX(string name)
    {
        if (First(items, name, static i => i.name) is not { clips: { Count: > 0 } clips } || clips[0] is not { } clip)
        {
            return;
        }

        Played?.Invoke(clip);
        if (audioSource is not null && EngineObject.IsAlive(audioSource))
        {
            audioSource.PlayOneShot(clip);
        }
        else
        {
            AudioSource.PlayClipAtPoint(clip, Transform.Position);
        }
    }

    internal static T? First<T>(List<T> list, string name, Func<T, string> nameOf) where T : class
    {
        foreach (var item in list)
        {
            if (item is not null && nameOf(item) == name)
            {
                return item;
            }
        }

        return null;
    }
}

/// <summary>Named particle systems of a model; events switch their emission (live particles stay). Main thread.</summary>
public sealed class AnimParticle : Behaviour
{
    [Serializable]
    public sealed class Item
    {
        public string name = "";
        public ParticleSystem? particle;
    }

    public List<Item> items = new();

    public void ParticleEmit_On(string name) => Emit(name, true);

    public void ParticleEmit_Off(string name) => Emit(name, false);

    private void Emit(string name, bool on)
    {
        if (AnimSFX.First(items, name, static i => i.name)?.particle is { } particle && EngineObject.IsAlive(particle))
        {
            particle.EmissionEnabled = on;
        }
    }
}

/// <summary>Named spawns of a model: a copy at the spawn point, thrown and spun, gone after its life time. Main thread.</summary>
public sealed class AnimSpawner : Behaviour
{
    [Serializable]
    public sealed class Item
    {
        public string name = "";
        public Vector3 worldForce;
        public Vector3 localForce;
        public Vector3 localAngleForce;
        public Transform? spawnPoint;
        public List<GameObject> sourceObjects = new();
        public float lifeTime = 5f;
    }

    public List<Item> items = new();

    /// <summary>The copy made by the last spawn (for its users and tests).</summary>
    public GameObject? LastSpawned { get; private set; }

    public void Spawn(string name)
    {
        if (AnimSFX.First(items, name, static i => i.name) is not { sourceObjects: { Count: > 0 } sources } item || sources[0] is not { } source)
        {
            return;
        }

        var at = item.spawnPoint is not null && EngineObject.IsAlive(item.spawnPoint) ? item.spawnPoint : Transform;
        var copy = GameObject.Instantiate(source, at.Position, at.Rotation);
        LastSpawned = copy;
        if (copy.GetComponent<Rigidbody>() is { } body)
        {
            body.AddForce(Vector3.Transform(item.localForce, Transform.Rotation) + item.worldForce);
            var spin = Vector3.Transform(item.localAngleForce, Transform.Rotation);
            if (spin.LengthSquared() > 0f)
            {
                body.AddTorque(Vector3.Normalize(spin) * item.localAngleForce.Length());
            }
        }

        GameObject.Destroy(copy, MathF.Max(0f, item.lifeTime));
    }
}
