using Engine.Audio;

namespace Game.Data;

/// <summary>
/// One recording of an engine run and the sections of it, in seconds, that the engine sound loops and crosses
/// between: start, idle, rising, high idle and falling. Main thread.
/// </summary>
public sealed class EngineSoundData
{
    public string name { get; set; } = "";

    public AudioClip? sampleClip { get; set; }

    public float start_time_begin { get; set; }

    public float start_time_end { get; set; }

    public float idle_time_begin { get; set; }

    public float idle_time_end { get; set; }

    public float lowToHight_time_begin { get; set; }

    public float lowToHight_time_end { get; set; }

    public float high_idle_time_begin { get; set; }

    public float high_idle_time_end { get; set; }

    public float highToLow_time_begin { get; set; }

    public float highToLow_time_end { get; set; }
}
