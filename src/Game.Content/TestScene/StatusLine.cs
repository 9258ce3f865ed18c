using System.Globalization;
using Engine;
using Engine.Rendering;

namespace Game.Content.TestScene;

/// <summary>A line of text at the top-left: frames per second, the player's position and the server address.</summary>
public sealed class StatusLine : Behaviour
{
    private float smoothedFrameTime;

    public Transform? Player { get; set; }

    public string ServerAddress { get; set; } = string.Empty;

    public int FontSize { get; set; } = 20;

    public Color TextColor { get; set; } = Color.White;

    /// <summary>The text shown this frame.</summary>
    public string Text { get; private set; } = string.Empty;

    /// <summary>Frames per second, eased over about half a second.</summary>
    public float FramesPerSecond => smoothedFrameTime > 1e-6f ? 1f / smoothedFrameTime : 0f;

    protected override void LateUpdate()
    {
        var dt = Time.UnscaledDeltaTime;
        if (dt > 0)
        {
            smoothedFrameTime = smoothedFrameTime <= 0 ? dt : smoothedFrameTime + (dt - smoothedFrameTime) * MathF.Min(1f, dt * 2f);
        }
        var p = Player is { } player && EngineObject.IsAlive(player) ? player.Position : default;
        Text = string.Format(
            CultureInfo.InvariantCulture,
            "{0:0} fps   position ({1:0.0}, {2:0.0}, {3:0.0})   server {4}",
            FramesPerSecond,
            p.X,
            p.Y,
            p.Z,
            ServerAddress.Length == 0 ? "none" : ServerAddress);
        Overlay.DrawText(Text, 10, 10, FontSize, TextColor);
    }
}
