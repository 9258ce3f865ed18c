using System.Numerics;
using Engine.Core;

namespace Engine.Animation;

/// <summary>
/// Clips blended by parameters: on a line by one (<see cref="BlendTreeType.Simple1D"/>) or over a plane by two
/// (<see cref="BlendTreeType.Freeform2D"/>). The children play in step: one normalized time for all, the tree's
/// length being the weighted mean of theirs.
/// Controller data: build it on any thread, before an animator takes the controller.
/// </summary>
public sealed class BlendTree
{
    public BlendTree(BlendTreeType type, string parameterX, string? parameterY = null)
    {
        ArgumentNullException.ThrowIfNull(parameterX);
        if (type == BlendTreeType.Freeform2D && parameterY is null)
        {
            throw new ArgumentException("a 2D tree blends by two parameters", nameof(parameterY));
        }
        Type = type;
        ParameterX = parameterX;
        ParameterY = parameterY;
    }

    public BlendTreeType Type { get; }

    public string ParameterX { get; }

    public string? ParameterY { get; }

    public List<BlendTreeChild> Children { get; } = new();

    public BlendTree Add(AnimationClip clip, float threshold, float timeScale = 1f)
    {
        Children.Add(new BlendTreeChild(clip, threshold, default, timeScale));
        return this;
    }

    public BlendTree Add(AnimationClip clip, Vector2 position, float timeScale = 1f)
    {
        Children.Add(new BlendTreeChild(clip, 0f, position, timeScale));
        return this;
    }

    /// <summary>The children's weights (summing to 1) for the parameter values, into <paramref name="weights"/>.</summary>
    public void ComputeWeights(float x, float y, Span<float> weights)
    {
        var n = Children.Count;
        weights[..n].Clear();
        if (n == 0)
        {
            return;
        }
        if (n == 1)
        {
            weights[0] = 1f;
            return;
        }
        if (Type == BlendTreeType.Simple1D)
        {
            Weights1D(x, weights);
        }
        else
        {
            Weights2D(new Vector2(x, y), weights);
        }
    }

    private void Weights1D(float x, Span<float> weights)
    {
        // The nearest threshold at or below x and the nearest above; outside the range the end child holds.
        int below = -1, above = -1;
        for (var i = 0; i < Children.Count; i++)
        {
            var t = Children[i].Threshold;
            if (t <= x && (below < 0 || t > Children[below].Threshold))
            {
                below = i;
            }
            if (t > x && (above < 0 || t < Children[above].Threshold))
            {
                above = i;
            }
        }
        if (below < 0)
        {
            weights[above] = 1f;
            return;
        }
        if (above < 0)
        {
            weights[below] = 1f;
            return;
        }
        var a = Children[below].Threshold;
        var b = Children[above].Threshold;
        var s = (x - a) / (b - a);
        weights[below] = 1f - s;
        weights[above] = s;
    }

    private void Weights2D(Vector2 p, Span<float> weights)
    {
        var total = 0f;
        for (var i = 0; i < Children.Count; i++)
        {
            var pi = Children[i].Position;
            var w = 1f;
            for (var j = 0; j < Children.Count && w > 0f; j++)
            {
                if (j == i)
                {
                    continue;
                }
                var pij = Children[j].Position - pi;
                var lengthSquared = pij.LengthSquared();
                if (lengthSquared < 1e-12f)
                {
                    continue;
                }
                w = MathF.Min(w, MathX.Clamp01(1f - Vector2.Dot(p - pi, pij) / lengthSquared));
            }
            weights[i] = w;
            total += w;
        }
        if (total <= 0f)
        {
            // Cannot happen for distinct points, but a tree of coincident points still plays its first child.
            weights[0] = 1f;
            return;
        }
        for (var i = 0; i < Children.Count; i++)
        {
            weights[i] /= total;
        }
    }
}
