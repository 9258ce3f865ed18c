using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Turns the current state of a host's cameras, renderers, effects and lights into a <see cref="RenderFrame"/>.
/// Both the window backend and the recording backend build their frames with it, so tests see what
/// the window would draw. Reuses its buffers: no allocation per frame once warm. Main thread.
/// </summary>
public sealed class RenderFrameBuilder
{
    private readonly List<Camera> cameras = new();

    /// <summary>
    /// Fills <paramref name="frame"/>: first the renders asked for by hand since the last frame, then every
    /// enabled camera in depth order (those its frame-rate factor skips this frame keep their last picture).
    /// Takes this frame's overlay texts and images, screenshot requests and released textures off the context.
    /// </summary>
    public void Build(RenderContext context, RenderFrame frame)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(frame);
        frame.Clear();
        frame.Number = context.RenderedFrames;
        frame.ScreenWidth = context.ScreenWidth;
        frame.ScreenHeight = context.ScreenHeight;
        frame.AmbientColor = context.AmbientColor;
        frame.Sun = CameraCollector.FindSun(context);
        frame.Texts.AddRange(context.Texts);
        context.Texts.Clear();
        frame.ReleasedTextures.AddRange(context.ReleasedTextures);
        context.ReleasedTextures.Clear();
        context.TakeScreenshotRequests(frame.Screenshots);
        context.Decals.Advance(Time.DeltaTime);
        context.TakeManualDraws(frame);

        context.RaiseBeforeRender();
        cameras.Clear();
        foreach (var camera in context.Cameras)
        {
            if (camera.IsActiveAndEnabled && !camera.IsDestroyed)
            {
                cameras.Add(camera);
            }
        }
        Camera.SortByDepth(cameras);
        foreach (var camera in cameras)
        {
            if (!camera.CanDraw())
            {
                continue;
            }
            var draw = frame.NextCamera(camera);
            if (camera.SkipsThisFrame())
            {
                // The viewport and target are known, so the backend can show the picture it kept.
                var target = camera.TargetTexture;
                draw.Target = target;
                draw.PixelRect = target is null ? camera.PixelRectFor(context.ScreenWidth, context.ScreenHeight) : camera.PixelRectFor(target.Width, target.Height);
                draw.ClearFlags = camera.ClearFlags;
                draw.ReusesLastPicture = true;
                draw.KeepsPicture = true;
                continue;
            }
            context.RaiseBeforeCameraRender(camera);
            context.Collector.Fill(context, camera, draw, context.RenderedFrames);
            draw.KeepsPicture = camera.FrameRateFactor < 1f;
        }
        context.UiPass?.Invoke(frame);
        context.RenderedFrames++;
    }
}
