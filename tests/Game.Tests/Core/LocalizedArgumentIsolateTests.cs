using Engine.Text;
using Game.Core;
using Game.Core.Localization;

namespace Game.Tests.Core;

/// <summary>Numbers, addresses and ids put into right-to-left sentences.</summary>
[Trait("Group", "settings")]
public sealed class LocalizedArgumentIsolateTests
{
    private static LocalizationDataSet Table() => LocalizationDataSet.FromTables(
    [
        ("fa", """{"linked": "شماره متصل: {{0}}", "send": "کد {{0}} را به {{1}} بفرست."}"""),
        ("en", """{"linked": "Linked number: {{0}}", "send": "Send {{0}} to {{1}}."}"""),
    ]);

    [Theory]
    // argument, whether it is wrapped in a Persian sentence
    [InlineData("+989121234567", true)]
    [InlineData("127.0.0.1:5000", true)]
    [InlineData("#A1B2", true)]
    [InlineData("player@example.com", true)]
    [InlineData("Player1", true)]
    [InlineData("-12", true)]
    [InlineData("4567", false)]
    [InlineData("۴۵۶۷", false)]
    [InlineData("سارا", false)]
    [InlineData("سارا۲", false)]
    [InlineData("hello", false)]
    [InlineData("", false)]
    public void InAPersianSentenceANumberAddressOrIdIsALeftToRightIsolate(string argument, bool wrapped)
    {
        var text = Table().Translate("linked", "fa", argument)!;

        var expected = wrapped ? "شماره متصل: \u2066" + argument + "\u2069" : "شماره متصل: " + argument;
        Assert.Equal(expected, text);
        // English sentences read left to right already.
        Assert.Equal("Linked number: " + argument, Table().Translate("linked", "en", argument));
    }

    [Fact]
    public void APhoneNumberKeepsItsPlusInFrontOfItWhenThePersianSentenceIsDrawn()
    {
        var text = Table().Translate("send", "fa", "4821", "+989121234567")!;

        // Drawn left to right: the number's digits in order with the "+" before them, at their place in the sentence.
        var drawn = RtlTextFixer.Shape(text);
        Assert.Contains("+989121234567", drawn);
        Assert.Contains("4821", drawn);
    }
}
