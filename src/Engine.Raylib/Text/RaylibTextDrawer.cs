using Engine.Rendering;
using Engine.Text;
using Engine.Ui;
using Raylib_cs;

namespace Engine.Raylib.Text;

/// <summary>
/// Draws the text of the frame's UI draw list in the window: the quads whose pictures are on glyph
/// atlas pages, and the caret and selection quads of input fields; screen passes after the cameras,
/// with the batches' clips, world canvases inside each camera's pass. Main thread, inside the window's drawing.
/// </summary>
public sealed class RaylibTextDrawer
{
    private const int Quads = 0x0007;

    /// <summary>Draws the text batches of <paramref name="frame"/>.</summary>
    public void Draw(RenderFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var list = frame.Ui;
        var vertices = list.Vertices;
        var height = frame.ScreenHeight;
        var batches = list.Batches;
        for (var b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            if (batch.Pass == UiPass.World)
            {
                continue;
            }
            if (batch.Texture is RaylibGlyphPage page)
            {
                DrawRange(vertices, batch.FirstVertex, batch.VertexCount, page.Texture.Id, height, batch);
            }
            else if (ReferenceEquals(batch.Texture, Engine.Ui.Texture2D.White))
            {
                // Only our own flat quads (caret, selection): the canvas draws everything else.
                var items = list.Items;
                for (var n = 0; n < items.Count; n++)
                {
                    var item = items[n];
                    if (item.Graphic is not InputCaretGraphic)
                    {
                        continue;
                    }
                    var from = Math.Max(item.FirstVertex, batch.FirstVertex);
                    var to = Math.Min(item.FirstVertex + item.VertexCount, batch.FirstVertex + batch.VertexCount);
                    if (to > from)
                    {
                        DrawRange(vertices, from, to - from, Rlgl.GetTextureIdDefault(), height, batch);
                    }
                }
            }
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Draws the world-canvas text batches one camera sees (its own, and those of every camera whose
    /// culling mask has the batch's layer), inside that camera's 3D pass, depth-tested.
    /// </summary>
    public void DrawWorld(RenderFrame frame, int cameraIndex, int cullingMask)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var list = frame.Ui;
        var vertices = list.Vertices;
        var drew = false;
        var batches = list.Batches;
        for (var b = 0; b < batches.Count; b++)
        {
            var batch = batches[b];
            if (batch.Pass != UiPass.World || batch.Texture is not RaylibGlyphPage page
                || (batch.CameraIndex >= 0 ? batch.CameraIndex != cameraIndex : (cullingMask & (1 << batch.Layer)) == 0))
            {
                continue;
            }
            if (!drew)
            {
                Rlgl.DrawRenderBatchActive();
                // A sign is read from whichever side the camera stands on.
                Rlgl.DisableBackfaceCulling();
                drew = true;
            }
            Rlgl.SetTexture(page.Texture.Id);
            for (var q = batch.FirstVertex; q + 3 < batch.FirstVertex + batch.VertexCount; q += 4)
            {
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Begin(Quads);
                for (var k = 0; k < 4; k++)
                {
                    var v = vertices[q + k];
                    Rlgl.Color4f(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                    Rlgl.TexCoord2f(v.Uv.X, 1f - v.Uv.Y);
                    Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
                }
                Rlgl.End();
            }
            Rlgl.SetTexture(0);
        }
        if (drew)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private static void DrawRange(ReadOnlySpan<UiVertex> vertices, int first, int count, uint texture, int screenHeight, in UiBatch batch)
    {
        if (batch.Clipped)
        {
            Rlgl.DrawRenderBatchActive();
            var c = batch.Clip;
            // Our clips start at the bottom-left; raylib's scissor at the top-left.
            Raylib_cs.Raylib.BeginScissorMode((int)c.X, (int)(screenHeight - c.YMax), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
        }
        Rlgl.SetTexture(texture);
        for (var q = first; q + 3 < first + count; q += 4)
        {
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(Quads);
            // Our quads go bottom-left, top-left, top-right, bottom-right with y up; the window's y runs
            // down, which turns that order clockwise on screen: fed backwards it faces the viewer.
            for (var k = 3; k >= 0; k--)
            {
                var v = vertices[q + k];
                Rlgl.Color4f(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                Rlgl.TexCoord2f(v.Uv.X, 1f - v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, screenHeight - v.Position.Y);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        if (batch.Clipped)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.EndScissorMode();
        }
    }
}
