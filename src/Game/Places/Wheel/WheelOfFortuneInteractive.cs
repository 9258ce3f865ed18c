using Engine;
using Engine.Core;
using Game.Data;

namespace Game.Places.Wheel;

/// <summary>A prize wheel the local player may spin once per server-set period; the server owns its slots and each result. Main thread.</summary>
public class WheelOfFortuneInteractive : InteractionBase
{
    public WheelOfFortuneData? data;

    /// <summary>The scene's stand-in wheel items, removed once the place exists: the page draws the wheel.</summary>
    public GameObject? items;

    /// <summary>The server that owns the wheel; the place script by default.</summary>
    public IPlaceServer Server { get; set; } = ScriptPlaceServer.Instance;

    protected override void Awake()
    {
        if (items is not null)
        {
            GameObject.Destroy(items);
            items = null;
        }
    }
}
