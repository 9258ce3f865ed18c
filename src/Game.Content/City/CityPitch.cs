using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Game.Content.TestScene;

namespace Game.Content.City;

/// <summary>
/// A small kick-about pitch in the park's corner nearest the start: a mown field in two shades of green on a thin
/// slab the ball rolls on, painted lines (outline, halfway line, centre circle and spot, a box and a spot before
/// each goal), and a goal at each end with white posts, crossbar and a net whose colliders stop the ball. The long
/// side runs east–west, clear of the paths, the benches, the tower and the sledging bank. Its static meshes are
/// combined by material (a handful of draws). Built into the current host's active scene on its main thread.
/// </summary>
public static class CityPitch
{
    /// <summary>Between the goal lines (x) and between the touchlines (z), metres.</summary>
    public const float Length = 10f, Width = 6.8f;

    /// <summary>The goal mouth: between the posts and up to the crossbar's underside, and how deep the net runs back.</summary>
    public const float GoalWidth = 2.2f, GoalHeight = 1.2f, GoalDepth = 0.7f;

    /// <summary>How far the field's top stands above the park's ground: the ball rests on it, not sunk into the lawn.</summary>
    public const float FieldTop = 0.025f;

    public const float LineWidth = 0.08f;

    public const float CircleRadius = 1.2f;

    /// <summary>The square section of the posts and the crossbar.</summary>
    public const float PostSize = 0.08f;

    /// <summary>Field beyond the lines: at the ends room for the goals, at the sides a strip to run on.</summary>
    private const float EndMargin = 0.9f, SideMargin = 0.6f;

    /// <summary>The pitch's place in the park, from the park's centre: the north-west quarter.</summary>
    public static readonly Vector3 Offset = new(-8.9f, 0f, 8.7f);

    /// <summary>The centre spot on the field's top, in the world.</summary>
    public static Vector3 CentreSpot =>
        CityScene.BlockCenter(CityScene.ParkBlock.Column, CityScene.ParkBlock.Row) + Offset + new Vector3(0, CityScene.KerbHeight + FieldTop, 0);

    /// <summary>The field's whole extent (lines and margins) on the ground, centred on the centre spot, metres.</summary>
    public static Vector2 FieldSize => new(Length + 2 * EndMargin, Width + 2 * SideMargin);

    /// <summary>Whether <paramref name="p"/> (relative to the park's centre, on the ground) is on the field or so near it that a tree's crown would hang over it.</summary>
    public static bool Covers(Vector3 p, float margin) =>
        MathF.Abs(p.X - Offset.X) < FieldSize.X * 0.5f + margin && MathF.Abs(p.Z - Offset.Z) < FieldSize.Y * 0.5f + margin;

    /// <summary>The middle of the goal line at the east (+1) or west (-1) end, on the field's top.</summary>
    public static Vector3 GoalLine(int end) => CentreSpot + new Vector3(end * Length * 0.5f, 0, 0);

    public static GameObject Build(Transform park)
    {
        ArgumentNullException.ThrowIfNull(park);
        var pitch = new GameObject("Pitch");
        pitch.Transform.SetParent(park, worldPositionStays: false);
        pitch.Transform.Position = CentreSpot;
        var box = MeshBuilder.Box(Vector3.One);
        var top = CentreSpot;

        // Mown bands across the pitch, alternating shades, on one slab whose top the ball and players stand on.
        var size = FieldSize;
        var light = new List<(Mesh, Matrix4x4)>();
        var dark = new List<(Mesh, Matrix4x4)>();
        const int bands = 8;
        var band = size.X / bands;
        for (var i = 0; i < bands; i++)
        {
            var x = -size.X * 0.5f + band * (i + 0.5f);
            (i % 2 == 0 ? light : dark).Add((box, Matrix4x4.CreateScale(band, FieldTop, size.Y) * Matrix4x4.CreateTranslation(top + new Vector3(x, -FieldTop * 0.5f, 0))));
        }
        Combine(pitch, "Pitch field", light, new Material(new Color(0.16f, 0.48f, 0.25f), "Pitch grass"));
        Combine(pitch, "Pitch field bands", dark, new Material(new Color(0.12f, 0.41f, 0.21f), "Pitch grass mown"));
        var slab = new GameObject("Pitch field collider");
        slab.Transform.SetParent(pitch.Transform, worldPositionStays: false);
        slab.Transform.Position = top - new Vector3(0, FieldTop * 0.5f, 0);
        slab.AddComponent<BoxCollider>().Size = new Vector3(size.X, FieldTop, size.Y);

        Combine(pitch, "Pitch lines", Lines(box, top + new Vector3(0, 0.003f, 0)), new Material(CityScene.MarkingColor, "Pitch paint"));

        var frames = new List<(Mesh, Matrix4x4)>();
        var nets = new List<(Mesh, Matrix4x4)>();
        foreach (var end in new[] { -1, 1 })
        {
            Goal(pitch.Transform, box, GoalLine(end), end, frames, nets);
        }
        Combine(pitch, "Goal frames", frames, new Material(new Color(0.95f, 0.95f, 0.93f), "Goal paint"));
        Combine(pitch, "Goal nets", nets, new Material(new Color(0.78f, 0.8f, 0.8f), "Goal net"));
        return pitch;
    }

    /// <summary>The painted lines, flat boxes a few millimetres thick on the field's top at <paramref name="at"/>.</summary>
    private static List<(Mesh, Matrix4x4)> Lines(Mesh box, Vector3 at)
    {
        const float thick = 0.004f;
        var lines = new List<(Mesh, Matrix4x4)>();
        void Strip(float x, float z, float sizeX, float sizeZ, float turn = 0f) =>
            lines.Add((box, Matrix4x4.CreateScale(sizeX, thick, sizeZ) * Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(at + new Vector3(x, 0, z))));

        var hx = Length * 0.5f;
        var hz = Width * 0.5f;
        // Outline: touchlines run the full length over the corners, goal lines fit between them.
        Strip(0, hz, Length + LineWidth, LineWidth);
        Strip(0, -hz, Length + LineWidth, LineWidth);
        Strip(hx, 0, LineWidth, Width - LineWidth);
        Strip(-hx, 0, LineWidth, Width - LineWidth);
        Strip(0, 0, LineWidth, Width - LineWidth);

        // The centre circle as short straight strokes, each a little longer than its arc so the joins close.
        const int segments = 36;
        var arc = 2f * MathF.PI * CircleRadius / segments * 1.08f;
        for (var i = 0; i < segments; i++)
        {
            var a = (i + 0.5f) * 2f * MathF.PI / segments;
            Strip(MathF.Cos(a) * CircleRadius, MathF.Sin(a) * CircleRadius, LineWidth, arc, -a);
        }
        Strip(0, 0, 0.2f, 0.2f, MathF.PI / 4f);

        // Before each goal a box the keeper keeps to, and a spot to shoot from.
        const float boxDepth = 1.2f, boxWidth = 3.6f;
        foreach (var end in new[] { -1f, 1f })
        {
            var front = end * (hx - boxDepth);
            Strip(front, 0, LineWidth, boxWidth + LineWidth);
            Strip(end * (hx - boxDepth * 0.5f), boxWidth * 0.5f, boxDepth, LineWidth);
            Strip(end * (hx - boxDepth * 0.5f), -boxWidth * 0.5f, boxDepth, LineWidth);
            Strip(end * (hx - 2.4f), 0, 0.14f, 0.14f, MathF.PI / 4f);
        }
        return lines;
    }

    /// <summary>
    /// A goal whose posts stand on the goal line at <paramref name="line"/>, its net running back away from the pitch
    /// toward <paramref name="end"/>: the frame and net meshes go into the lists, the colliders onto their own objects.
    /// </summary>
    private static void Goal(Transform pitch, Mesh box, Vector3 line, int end, List<(Mesh, Matrix4x4)> frames, List<(Mesh, Matrix4x4)> nets)
    {
        var goal = new GameObject(end > 0 ? "East goal" : "West goal");
        goal.Transform.SetParent(pitch, worldPositionStays: false);
        goal.Transform.Position = line;
        var back = end * GoalDepth;
        var hw = GoalWidth * 0.5f + PostSize * 0.5f;
        var barY = GoalHeight + PostSize * 0.5f;
        // The back of the net is lower than the crossbar; the top of the net slopes down to it.
        const float backHeight = 0.8f;

        void Part(List<(Mesh, Matrix4x4)> into, Vector3 center, Vector3 size, Quaternion? turn = null) =>
            into.Add((box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(turn ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(line + center)));

        void Solid(string name, Vector3 center, Vector3 size, Quaternion? turn = null)
        {
            var part = new GameObject(name);
            part.Transform.SetParent(goal.Transform, worldPositionStays: false);
            part.Transform.Position = line + center;
            part.Transform.Rotation = turn ?? Quaternion.Identity;
            part.AddComponent<BoxCollider>().Size = size;
        }

        // Posts and crossbar, solid: a ball that hits them bounces off.
        foreach (var side in new[] { -1f, 1f })
        {
            var post = new Vector3(0, (GoalHeight + PostSize) * 0.5f, side * hw);
            var postSize = new Vector3(PostSize, GoalHeight + PostSize, PostSize);
            Part(frames, post, postSize);
            Solid("Goal post", post, postSize);
        }
        var bar = new Vector3(0, barY, 0);
        var barSize = new Vector3(PostSize, PostSize, GoalWidth + 2 * PostSize);
        Part(frames, bar, barSize);
        Solid("Goal crossbar", bar, barSize);

        // The net's frame: thin tubes along the ground and up the back, and down the slope of the top.
        const float tube = 0.04f;
        var slopeRun = new Vector2(GoalDepth, barY - backHeight);
        var slopeLength = slopeRun.Length();
        var slopeTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -end * MathF.Atan2(slopeRun.Y, slopeRun.X));
        Part(frames, new Vector3(back, tube * 0.5f, 0), new Vector3(tube, tube, GoalWidth + 2 * PostSize));
        Part(frames, new Vector3(back, backHeight, 0), new Vector3(tube, tube, GoalWidth + 2 * PostSize));
        foreach (var side in new[] { -1f, 1f })
        {
            Part(frames, new Vector3(back * 0.5f, tube * 0.5f, side * hw), new Vector3(GoalDepth, tube, tube));
            Part(frames, new Vector3(back, backHeight * 0.5f, side * hw), new Vector3(tube, backHeight, tube));
            Part(frames, new Vector3(back * 0.5f, (barY + backHeight) * 0.5f, side * hw), new Vector3(slopeLength, tube, tube), slopeTurn);
        }

        // The net as a mesh of thin cords: upright and level cords on the back, the sides and the sloping top.
        const float cord = 0.012f, mesh = 0.15f;
        for (var z = -GoalWidth * 0.5f + mesh; z < GoalWidth * 0.5f; z += mesh)
        {
            Part(nets, new Vector3(back, backHeight * 0.5f, z), new Vector3(cord, backHeight, cord));
            Part(nets, new Vector3(back * 0.5f, (barY + backHeight) * 0.5f, z), new Vector3(slopeLength, cord, cord), slopeTurn);
        }
        for (var y = mesh; y < backHeight; y += mesh)
        {
            Part(nets, new Vector3(back, y, 0), new Vector3(cord, cord, GoalWidth));
        }
        for (var d = mesh; d < slopeLength; d += mesh)
        {
            var along = d / slopeLength;
            Part(nets, new Vector3(back * along, barY + (backHeight - barY) * along, 0), new Vector3(cord, cord, GoalWidth));
        }
        foreach (var side in new[] { -1f, 1f })
        {
            for (var x = mesh; x < GoalDepth; x += mesh)
            {
                // Each side cord rises to the sloping top at its depth.
                var height = barY + (backHeight - barY) * (x / GoalDepth);
                Part(nets, new Vector3(end * x, height * 0.5f, side * hw), new Vector3(cord, height, cord));
            }
            for (var y = mesh; y < GoalHeight; y += mesh)
            {
                var depth = y <= backHeight ? GoalDepth : GoalDepth * (barY - y) / (barY - backHeight);
                Part(nets, new Vector3(end * depth * 0.5f, y, side * hw), new Vector3(depth, cord, cord));
            }
        }

        // The net stops the ball: its back, its sides and its top are solid, a little thicker than the cords.
        const float skin = 0.06f;
        Solid("Goal net back", new Vector3(back + end * skin * 0.5f, backHeight * 0.5f, 0), new Vector3(skin, backHeight, GoalWidth + 2 * PostSize));
        foreach (var side in new[] { -1f, 1f })
        {
            // Hung behind the post, as a net is: a ball at the post meets the post.
            Solid("Goal net side", new Vector3(end * (GoalDepth + PostSize) * 0.5f, barY * 0.5f, side * (hw + skin * 0.5f)), new Vector3(GoalDepth - PostSize, barY, skin));
        }
        Solid("Goal net top", new Vector3(back * 0.5f, (barY + backHeight) * 0.5f + skin * 0.5f, 0), new Vector3(slopeLength, skin, GoalWidth + 2 * PostSize), slopeTurn);
    }

    private static void Combine(GameObject pitch, string name, List<(Mesh, Matrix4x4)> parts, Material material)
    {
        var holder = new GameObject(name);
        // The parts are placed in the world, so the holder stays at the world's origin under the pitch.
        holder.Transform.SetParent(pitch.Transform, worldPositionStays: true);
        holder.AddComponent<MeshRenderer>().Set(Mesh.Combine(parts.ToArray(), name), material);
    }
}
