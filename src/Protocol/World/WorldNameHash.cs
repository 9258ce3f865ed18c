namespace Protocol.World;

/// <summary>
/// How parameter, remote-call and template names travel: 32-bit FNV-1a over the name's UTF-16 code units, each whole
/// unit XORed in, read as a signed integer. Both sides must agree on it to the bit.
/// </summary>
public static class WorldNameHash
{
    private const uint OffsetBasis = 2166136261;
    private const uint Prime = 16777619;

    public static int Of(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var hash = OffsetBasis;
        foreach (var c in name)
        {
            hash = unchecked((hash ^ c) * Prime);
        }

        return unchecked((int)hash);
    }
}
