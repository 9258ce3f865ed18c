using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Zyvel.Core;

/// <summary>Helpers of the networking framework: hashes and byte-size text (pure, any thread).</summary>
public static class Util
{
    private const uint Fnv32OffsetBasis = 0x811C9DC5;
    private const uint Fnv32Prime = 0x01000193;
    private const ulong Fnv64OffsetBasis = 0xCBF29CE484222325;
    private const ulong Fnv64Prime = 0x100000001B3;

    /// <summary>MD5 of the text's ASCII bytes as 32 upper-case hexadecimal digits.</summary>
    public static string Md5Hex(string text) => Md5Hex(Encoding.ASCII.GetBytes(text));

    /// <summary>MD5 of the bytes as 32 upper-case hexadecimal digits.</summary>
    public static string Md5Hex(byte[] bytes) => Convert.ToHexString(MD5.HashData(bytes));

    /// <summary>32-bit FNV-1a over the text's UTF-16 code units (each whole unit XORed), as a signed integer.</summary>
    public static int Fnv1a32(string text)
    {
        var hash = Fnv32OffsetBasis;
        foreach (var c in text)
        {
            hash = unchecked((hash ^ c) * Fnv32Prime);
        }
        return unchecked((int)hash);
    }

    /// <summary>64-bit FNV-1a over the text's UTF-16 code units, as a signed integer.</summary>
    public static long Fnv1a64(string text)
    {
        var hash = Fnv64OffsetBasis;
        foreach (var c in text)
        {
            hash = unchecked((hash ^ c) * Fnv64Prime);
        }
        return unchecked((long)hash);
    }

    /// <summary>A size as short text ("1.5 KB", "1 MB", "500 Bytes"), at most three decimals, invariant culture.</summary>
    public static string FormatBytes(long n)
    {
        if (n >= 1L << 60)
        {
            return Scaled(n >> 50, " EB");
        }
        if (n >= 1L << 50)
        {
            return Scaled(n >> 40, " PB");
        }
        if (n >= 1L << 40)
        {
            return Scaled(n >> 30, " TB");
        }
        if (n >= 1L << 30)
        {
            return Scaled(n >> 20, " GB");
        }
        if (n >= 1L << 20)
        {
            return Scaled(n >> 10, " MB");
        }
        if (n >= 1024)
        {
            return Scaled(n, " KB");
        }
        return n.ToString(CultureInfo.InvariantCulture) + " Bytes";
    }

    private static string Scaled(long shifted, string unit) =>
        (shifted / 1024d).ToString("0.###", CultureInfo.InvariantCulture) + unit;
}
