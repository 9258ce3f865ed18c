/*
 * Pins the results of the small shared helpers: text hashes, byte sizes, MD5 digits, loose value
 * comparison, exception logging and JSON dates. The tests are independent of each other and mostly
 * feed one input row to one helper. Those whose result could vary with regional settings run
 * inside a CultureScope for fa-IR, which ends with the test. Only the logging test needs a
 * TestHost, because it provokes an error line.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Engine.Diagnostics;
using Zyvel.Core;

namespace Game.Tests.Core;

public sealed class UtilTests
{
    /// <summary>
    /// The hash is a signed int, so constants above int.MaxValue need unchecked to compile. Empty
    /// text gives the hash's starting value. For "a" the 16-bit unit equals the single byte, so
    /// only the non-Latin rows tell the two ways of hashing apart; the emoji counts as two units.
    /// </summary>
    [Theory]
    [InlineData("", unchecked((int)0x811C9DC5))]
    [InlineData("a", unchecked((int)0xE40C292C))]
    // Whole 16-bit units are hashed: a byte-wise hash of the UTF-8 text would differ.
    [InlineData("مهدی", 0x43E94F56)]
    [InlineData("سارا", unchecked((int)0xEF48EF97))]
    [InlineData("😀", unchecked((int)0xCB31C4B8))]
    public void Fnv1a32HashesUtf16CodeUnits(string text, int expected) =>
        Assert.Equal(expected, Util.Fnv1a32(text));

    [Theory]
    [InlineData("", -3750763034362895579L)]
    [InlineData("مهدی", -2126195852612079594L)]
    public void Fnv1a64HashesUtf16CodeUnits(string text, long expected) =>
        Assert.Equal(expected, Util.Fnv1a64(text));

    /// <summary>
    /// The unit changes at each power of 1024, and at most three decimals are kept by cutting, not
    /// rounding: long.MaxValue is just under 8 EB and shows 7.999. Negative sizes stay in plain
    /// bytes, which also avoids negating long.MinValue, a value with no positive counterpart.
    /// </summary>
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
    public void FormatBytesPicksTheUnitAndDropsTrailingZeros(long n, string expected)
    {
        // A culture with its own decimal point and minus sign must not leak into the text.
        using var scope = new CultureScope("fa-IR");
        Assert.Equal(expected, Util.FormatBytes(n));
    }
    [Theory]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("The quick brown fox jumps over the lazy dog", "9E107D9D372BB6826BD81D3542A419D6")]
    public void Md5HexGives32UpperCaseDigitsOfTheTextAndOfItsBytes(string text, string expected)
    {
        Assert.Equal(expected, Util.Md5Hex(text));
        Assert.Equal(expected, Util.Md5Hex(System.Text.Encoding.ASCII.GetBytes(text)));
    }

    /// <summary>
    /// A bare object has no value to compare, so the row using it twice can pass only by reference.
    /// </summary>
    private static readonly object Shared = new();

    /// <summary>
    /// Both values must have the same type: 1f and 1d differ whatever the accuracy. The limit
    /// itself is outside, shown with 0.5, 0.75 and 0.25, which floats hold exactly. Vectors go by
    /// distance: (0.3, 0.3) is about 0.42 long, inside 0.5. For rotations the accuracy is in
    /// degrees, and PI / 36 is 5 of them. Strings and ints must be equal even at accuracy 100.
    /// </summary>
    public static TheoryData<string, object?, object?, float, bool> Comparisons => new()
    {
        // what is compared, a, b, accuracy, nearly equal
        { "same reference", Shared, Shared, 0f, true },
        { "both none", null, null, 0f, true },
        { "one none", 1f, null, 1f, false },
        { "float and double", 1f, 1d, 0.1f, false },
        { "int and long", 1, 1L, 0.1f, false },
        { "3-vectors 0.05 apart", new Vector3(1, 2, 3), new Vector3(1.05f, 2, 3), 0.1f, true },
        { "3-vectors 0.2 apart", new Vector3(1, 2, 3), new Vector3(1, 2.2f, 3), 0.1f, false },
        { "2-vectors on the accuracy", new Vector2(0, 0), new Vector2(0.5f, 0), 0.5f, false },
        { "2-vectors inside it", new Vector2(0, 0), new Vector2(0.3f, 0.3f), 0.5f, true },
        { "floats", 0.5f, 0.59f, 0.1f, true },
        { "floats on the accuracy", 0.5f, 0.75f, 0.25f, false },
        { "doubles", 10d, 10.05d, 0.1f, true },
        { "doubles apart", 10d, 10.2d, 0.1f, false },
        { "rotations 5 degrees apart, 10 allowed", Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 36), 10f, true },
        { "rotations 5 degrees apart, 2 allowed", Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 36), 2f, false },
        { "a rotation and its negation", Quaternion.Identity, new Quaternion(0, 0, 0, -1), 0.01f, true },
        { "strings", "gold", new string("gold".ToCharArray()), 0f, true },
        { "strings in other case", "gold", "Gold", 100f, false },
        { "ints", 3, 3, 0f, true },
        { "ints apart", 3, 4, 100f, false },
        { "booleans", true, true, 0f, true },
    };

    [Theory]
    [MemberData(nameof(Comparisons))]
    public void NearlyEqualComparesByTypeWithinTheAccuracy(string what, object? a, object? b, float accuracy, bool expected) =>
        Assert.True(expected == ValueCompare.NearlyEqual(a, b, accuracy), what);

    /// <summary>
    /// ThreadAbortException has no public constructor, so the test makes an instance without
    /// running one.
    /// </summary>
    [Theory]
    // exception passed, whether an error is written
    [InlineData("thread abort", false)]
    [InlineData("invalid operation", true)]
    public void LogExceptionWritesEveryExceptionButAThreadAbort(string kind, bool written)
    {
        using var t = new TestHost();
        t.Errors.Expect("the reader broke");
        using var log = new LogCapture();
        var exception = kind == "thread abort"
            ? (Exception)RuntimeHelpers.GetUninitializedObject(typeof(ThreadAbortException))
            : new InvalidOperationException("the reader broke");

        Util.LogException(exception);

        // Counts error lines alone, so lines of other levels don't affect the result.
        Assert.Equal(written ? 1 : 0, log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    /// <summary>
    /// JSON null and empty text read as the default date instead of failing. "03/01/2024" is the
    /// first of March, month first, whatever the thread's culture says.
    /// </summary>
    [Theory]
    // JSON value read as a date, the date and its kind
    [InlineData("null", "0001-01-01T00:00:00.0000000", DateTimeKind.Unspecified)]
    [InlineData("\"\"", "0001-01-01T00:00:00.0000000", DateTimeKind.Unspecified)]
    [InlineData("\"2024-03-01T10:15:30Z\"", "2024-03-01T10:15:30.0000000Z", DateTimeKind.Utc)]
    [InlineData("\"03/01/2024 10:15:30\"", "2024-03-01T10:15:30.0000000", DateTimeKind.Unspecified)]
    public void JsonDatesReadInTheInvariantCultureAndKeepAUtcMark(string json, string expected, DateTimeKind kind)
    {
        using var scope = new CultureScope("fa-IR");
        var options = JsonConfig.CreateSettings();

        var date = JsonSerializer.Deserialize<DateTime>(json, options);

        Assert.Equal(expected, date.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        // Checked apart from the date, because DateTime equality compares ticks and ignores the
        // kind.
        Assert.Equal(kind, date.Kind);
        Assert.Equal(date, JsonSerializer.Deserialize<DateTime>(JsonSerializer.Serialize(date, options), options));
        // Only null and empty text are forgiven; other unreadable text must raise an error and not
        // turn into the default date.
        Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<DateTime>("\"not a date\"", options));
    }
}
