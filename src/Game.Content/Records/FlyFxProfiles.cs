using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Effects;

namespace Game.Content.Records;

/// <summary>
/// The profiles of the flying reward pieces ("FlyFx/coins", "FlyFx/gems"): painted coin and gem pictures, a warm
/// trail and glow, and clinks made in code. Main thread.
/// </summary>
public static class FlyFxProfiles
{
    public static void Register(ContentRegistry content)
    {
        ArgumentNullException.ThrowIfNull(content);
        content.Register(FlyFxProfile.Folder + "coins", Coins());
        content.Register(FlyFxProfile.Folder + "gems", Gems());
    }

    public static FlyFxProfile Coins() => new()
    {
        sprites = [Sprite.Create(Coin(32, 0), pixelsPerUnit: 32), Sprite.Create(Coin(32, 1), pixelsPerUnit: 32)],
        trailMaterial = new Material(Color.White, "Coin trail") { Shader = ShaderKind.VertexColor, RenderQueue = 3000, BlendMode = BlendMode.Additive },
        launchClip = SoundSynth.Chirp("coin launch", 700, 1400, 0.12f, 3),
        landClips = [SoundSynth.Tick("coin clink a", 2600, 5), SoundSynth.Tick("coin clink b", 3100, 6), SoundSynth.Tick("coin clink c", 2900, 7)],
        arriveClip = SoundSynth.Chirp("coins arrive", 900, 1800, 0.18f, 8),
    };

    public static FlyFxProfile Gems() => new()
    {
        sprites = [Sprite.Create(Gem(32), pixelsPerUnit: 32)],
        size = 0.22f,
        glowColor = new Color(0.3f, 0.95f, 0.9f, 0.45f),
        trailMaterial = new Material(Color.White, "Gem trail") { Shader = ShaderKind.VertexColor, RenderQueue = 3000, BlendMode = BlendMode.Additive },
        trailColor = new Color(0.4f, 1f, 0.95f, 0.7f),
        flashColor = new Color(0.7f, 1f, 0.98f, 0.9f),
        landClips = [SoundSynth.Tick("gem clink", 3600, 9)],
        arriveClip = SoundSynth.Chirp("gems arrive", 1200, 2200, 0.2f, 10),
    };

    /// <summary>A gold coin seen face on: a rim, a raised inner ring and a light glint (two faces for variety).</summary>
    public static Texture2D Coin(int size, int face)
    {
        var texture = new Texture2D(size, size, "Coin");
        var c = (size - 1) * 0.5f;
        var r = size * 0.5f;
        var gold = new Color(1f, 0.78f, 0.2f);
        var dark = new Color(0.78f, 0.5f, 0.08f);
        var light = new Color(1f, 0.95f, 0.62f);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / r;
                var alpha = MathX.Clamp01((1 - d) * r);
                var color = d > 0.82f ? dark : d > 0.62f ? gold : d > 0.55f ? dark : gold;
                // A glint at the upper left, and on the second face a mark in the middle.
                var glint = MathX.Clamp01(1 - Vector2.Distance(new Vector2(x, y), new Vector2(c - r * 0.35f, c + r * 0.35f)) / (r * 0.3f));
                if (face == 1 && MathF.Abs(x - c) < r * 0.12f && MathF.Abs(y - c) < r * 0.35f)
                {
                    color = dark;
                }
                color = Color.Lerp(color, light, glint * 0.8f);
                texture.SetPixel(x, y, Color32.From(new Color(color.R, color.G, color.B, alpha)));
            }
        }
        texture.Apply();
        return texture;
    }

    /// <summary>A cut gem: a turquoise diamond with a lighter upper facet.</summary>
    public static Texture2D Gem(int size)
    {
        var texture = new Texture2D(size, size, "Gem");
        var c = (size - 1) * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var u = MathF.Abs(x - c) / (size * 0.42f);
                var v = MathF.Abs(y - c) / (size * 0.48f);
                var inside = u + v;
                var alpha = MathX.Clamp01((1 - inside) * size * 0.4f);
                var color = y > c ? new Color(0.55f, 1f, 0.95f) : new Color(0.15f, 0.75f, 0.72f);
                texture.SetPixel(x, y, Color32.From(new Color(color.R, color.G, color.B, alpha)));
            }
        }
        texture.Apply();
        return texture;
    }
}
