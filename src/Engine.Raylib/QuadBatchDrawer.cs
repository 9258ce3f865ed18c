using Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Draws a camera's quad batches (sprites, lines, trails, particles, decals) through rlgl's own vertex
/// batch and our vertex-colour shader (unlit, vertex colour times texture, alpha blended or added), each
/// batch with its texture and blending, both faces, depth tested but not written, so that effects show in
/// front of what they are in front of and never hide each other. Their colours arrive fogged. Main thread, window open, inside a camera's 3D mode.
/// </summary>
internal static class QuadBatchDrawer
{
    /// <summary>Quads sent to rlgl at a time, well inside its vertex buffer.</summary>
    private const int QuadsPerChunk = 1024;

    public static void Draw(CameraDraw camera, GpuTextureCache textures, VertexColorShader shader)
    {
        if (camera.Batches.Count == 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        shader.BeginQuads();
        if (shader.IsValid)
        {
            BeginShaderMode(shader.Shader);
        }
        try
        {
            foreach (var batch in camera.Batches)
            {
                DrawBatch(batch, textures);
            }
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            if (shader.IsValid)
            {
                EndShaderMode();
            }
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private static void DrawBatch(QuadBatch batch, GpuTextureCache textures)
    {
        var textureId = Rlgl.GetTextureIdDefault();
        if (batch.Texture is { } texture)
        {
            if (!textures.TryGet(texture, out var gpu))
            {
                return;
            }
            textureId = gpu.Id;
        }
        var additive = batch.Material.BlendMode == Engine.Rendering.BlendMode.Additive;
        BeginBlendMode(additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        var vertices = batch.Vertices;
        for (var first = 0; first < batch.QuadCount; first += QuadsPerChunk)
        {
            var quads = Math.Min(QuadsPerChunk, batch.QuadCount - first);
            Rlgl.CheckRenderBatchLimit(quads * 4);
            Rlgl.SetTexture(textureId);
            Rlgl.Begin(DrawMode.Quads);
            for (var i = first * 4; i < (first + quads) * 4; i++)
            {
                var v = vertices[i];
                var (r, g, b, a) = v.Color.ToBytes();
                Rlgl.Color4ub(r, g, b, a);
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        EndBlendMode();
    }
}
