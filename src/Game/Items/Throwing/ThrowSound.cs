using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Core;
using Game.Core;

namespace Game.Items.Throwing;

/// <summary>
/// Throw sounds heard where they happen: a few 3-D sources on one object per host, taken in turn, so a burst of
/// landings needs no new source per sound. Main thread.
/// </summary>
public static class ThrowSound
{
    public const int Sources = 4;

    private static readonly ServiceKey<Holder> Slot = new("ThrowSound.Sources");

    /// <summary>Raised for every sound asked for on this host (name, point, volume), played or not.</summary>
    public static event Action<string, Vector3, float>? AnyPlayed
    {
        add => Slot.GetOrCreate(static () => new Holder()).played += value;
        remove => Slot.GetOrCreate(static () => new Holder()).played -= value;
    }

    /// <summary>Plays the named effect at <paramref name="point"/>; nothing for an empty name.</summary>
    public static void PlayAt(string? name, Vector3 point, float volume)
    {
        if (string.IsNullOrEmpty(name) || EngineHost.Current is null)
        {
            return;
        }

        var holder = Slot.GetOrCreate(static () => new Holder());
        holder.played?.Invoke(name, point, volume);
        if (AudioManager.Existing is not { } audio || audio.SfxId(name, volume) is not { } id)
        {
            return;
        }

        var source = holder.Next();
        source.Transform.Position = point;
        audio.PlaySfxIdOn(source, id);
    }

    private sealed class Holder
    {
        private readonly AudioSource[] sources = new AudioSource[Sources];
        private int next;
        public Action<string, Vector3, float>? played;

        public AudioSource Next()
        {
            var i = next;
            next = (next + 1) % Sources;
            if (sources[i] is not { } s || !EngineObject.IsAlive(s))
            {
                var go = new GameObject("Throw Sound " + i);
                s = go.AddComponent<AudioSource>();
                s.SpatialBlend = 1f;
                s.MinDistance = 2f;
                s.MaxDistance = 40f;
                s.PlayOnAwake = false;
                sources[i] = s;
            }

            return s;
        }
    }
}
