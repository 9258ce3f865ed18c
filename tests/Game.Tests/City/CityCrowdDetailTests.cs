using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Content.City;
using Game.Content.Humanoid;
using Tests.Shared.Frames;
using Zyvel.GameNetwork.General;

namespace Game.Tests.City;

/// <summary>
/// A gathered crowd draws its whole bodies for the few nearest the camera only, and the lighter body for the rest;
/// the lighter body moves on the same bones as the whole one.
/// </summary>
[Collection(nameof(CityCrowdAllocationTests))]
public sealed class CityCrowdDetailTests
{
    [Theory]
    [InlineData(false, 30)]
    [InlineData(true, 30)]
    [InlineData(false, 200)]
    public void OnlyTheNearestFewOfACrowdDrawTheirWholeBody(bool gpuSkinning, int characters)
    {
        using var scenario = new CityCrowdScenario(characters, walking: true, spread: false, gpuSkinning, track: 4f);
        for (var i = 0; i < 12; i++)
        {
            scenario.Step();
        }
        var camera = Camera.Main!.Transform.Position;
        var drawn = ((RecordingRenderer)scenario.Host.Renderer!).LastFrame!.GetCamera(0).Meshes.Select(m => m.Mesh).ToHashSet();
        var others = GameObject.FindObjectsOfType<CityWalker>()
            .Where(w => w.Figure is { } f && f.Body.SkinnedOutput is { } mesh && drawn.Contains(mesh) && w.GetComponent<NetworkObject>() is not { IsMine: true })
            .Select(w => (Distance: Vector3.Distance(w.Transform.Position, camera), w.Figure!.Body))
            .ToList();
        Assert.NotEmpty(others);
        var whole = others.Where(o => !o.Body.LowDetail).ToList();
        var light = others.Where(o => o.Body.LowDetail).ToList();
        Assert.True(whole.Count <= NearestBodies.Count, $"{whole.Count} whole bodies drawn");
        Assert.All(whole, o => Assert.True(o.Distance <= CityWalker.FullBodyDistance + 0.5f, $"a whole body at {o.Distance} m"));
        if (characters > NearestBodies.Count)
        {
            Assert.NotEmpty(light);
        }
        // The whole bodies are the nearest: none drawn light within the full-body distance is nearer than one drawn whole.
        if (whole.Count > 0)
        {
            var farthestWhole = whole.Max(o => o.Distance);
            Assert.DoesNotContain(light, o => o.Distance < farthestWhole - 0.5f && o.Distance < CityWalker.FullBodyDistance - 0.5f);
        }
        Assert.All(light, o => Assert.Same(o.Body.LowDetailMesh, o.Body.DrawnMesh));
        Assert.All(light, o => Assert.Equal(o.Body.LowDetailMesh!.Mesh.VertexCount, o.Body.SkinnedOutput!.VertexCount));
        Assert.All(whole, o => Assert.Same(o.Body.SharedMesh, o.Body.DrawnMesh));
    }

    /// <summary>Squared distances told in one frame, and which of them the next frame finds among the nearest.</summary>
    [Theory]
    // Fewer than the count: all near.
    [InlineData(new float[] { 50, 1, 9 }, new float[] { 50, 1, 9 }, new[] { true, true, true })]
    // Ten told: the eighth nearest (8) is the limit; ties with it count as near.
    [InlineData(new float[] { 10, 9, 8, 7, 6, 5, 4, 3, 2, 1 }, new float[] { 8, 8.5f, 0, 100 }, new[] { true, false, true, false })]
    public void TheNearestFewAreThoseOfTheLastFramesCount(float[] first, float[] second, bool[] near)
    {
        var bodies = new NearestBodies();
        foreach (var d in first)
        {
            Assert.True(bodies.IsNear(1, d));
        }
        for (var i = 0; i < second.Length; i++)
        {
            Assert.Equal(near[i], bodies.IsNear(2, second[i]));
        }
    }

    [Fact]
    public void TheLighterBodyHasAboutHalfTheTrianglesOnTheSameBones()
    {
        foreach (var look in HumanoidLook.All)
        {
            var (full, _, _) = HumanoidBuilder.Assets(look);
            var far = HumanoidBuilder.FarBody(look);
            Assert.Null(far.Validate());
            Assert.Equal(full.BoneNames, far.BoneNames);
            Assert.InRange(far.Mesh.TriangleCount, full.Mesh.TriangleCount / 4, full.Mesh.TriangleCount * 6 / 10);
            // The soles stand where the whole body's do, and the head reaches as high.
            Assert.Equal(full.Mesh.Bounds.Min.Y, far.Mesh.Bounds.Min.Y, 0.01f);
            Assert.Equal(full.Mesh.Bounds.Max.Y, far.Mesh.Bounds.Max.Y, 0.02f);
        }
    }
}
