namespace Engine.Animation;

/// <summary>Up to four bones that move a vertex, by index into the skinned mesh's bones, with weights that sum to 1.</summary>
public readonly record struct BoneWeight4(int Index0, float Weight0, int Index1 = 0, float Weight1 = 0f, int Index2 = 0, float Weight2 = 0f, int Index3 = 0, float Weight3 = 0f)
{
    /// <summary>A vertex moved by one bone only.</summary>
    public static BoneWeight4 Single(int index) => new(index, 1f);

    /// <summary>A vertex shared by two bones.</summary>
    public static BoneWeight4 Pair(int a, int b, float weightOfB) => new(a, 1f - weightOfB, b, weightOfB);
}
