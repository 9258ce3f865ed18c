using Zyvel.Core;

namespace Game.Tests.Core;

public sealed class UtilTests
{
    [Theory]
    [InlineData("", unchecked((int)0x811C9DC5))]
    [InlineData("a", unchecked((int)0xE40C292C))]
    // Whole 16-bit units are hashed: a byte-wise hash of the UTF-8 text would differ.
    [InlineData("مهدی", 0x43E94F56)]
    [InlineData("سارا", unchecked((int)0xEF48EF97))]
    [InlineData("😀", unchecked((int)0xCB31C4B8))]
    public void Fnv1a32_hashes_utf16_code_units(string text, int expected) =>
        Assert.Equal(expected, Util.Fnv1a32(text));

    [Theory]
    [InlineData("", -3750763034362895579L)]
    [InlineData("مهدی", -2126195852612079594L)]
    public void Fnv1a64_hashes_utf16_code_units(string text, long expected) =>
        Assert.Equal(expected, Util.Fnv1a64(text));

    [Theory]
    [InlineData(0L, "0 Bytes")]
    [InlineData(500L, "500 Bytes")]
    [InlineData(1023L, "1023 Bytes")]
    [InlineData(1024L, "1 KB")]
    [InlineData(1536L, "1.5 KB")]
    [InlineData(1048575L, "1023.999 KB")]
    [InlineData(1048576L, "1 MB")]
    [InlineData(1073741824L + 536870912L, "1.5 GB")]
    [InlineData(1L << 60, "1 EB")]
    [InlineData(long.MaxValue, "7.999 EB")]
    [InlineData(-5L, "-5 Bytes")]
    [InlineData(long.MinValue, "-9223372036854775808 Bytes")]
    public void FormatBytes_picks_the_unit_and_drops_trailing_zeros(long n, string expected)
    {
        // A culture with its own decimal point and minus sign must not leak into the text.
        using var scope = new CultureScope("fa-IR");
        Assert.Equal(expected, Util.FormatBytes(n));
    }
}
