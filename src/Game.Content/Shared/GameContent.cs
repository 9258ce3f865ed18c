using Engine;
using Engine.Core;
using Game.Content.Records;
using Game.Core;
using Game.Core.Localization;
using Game.Core.Shared;
using Game.Data;
using Game.Data.Quiz;

namespace Game.Content.Shared;

/// <summary>
/// Registers the game's packaged content on a host: the localization tables, the content records (resource kinds,
/// characters, vehicles, weapons, chests, deals, places, sounds...), the shared resources template "ShareResource"
/// and the quiz set "QuizSet". Names match the default catalog the server sends,
/// so the catalog's balance lands on these assets. Main thread of the host.
/// </summary>
public static class GameContent
{
    /// <summary>The languages the game ships a table for; the first is the default.</summary>
    public static readonly string[] Languages = ["fa", "en"];

    /// <summary>The content path of the quiz set's text.</summary>
    public const string QuizTextPath = "Quiz/QuizSet";

    /// <summary>The resource kinds the server's catalog balances, by their catalog names: every kind the content ships.</summary>
    public static readonly string[] ResourceNames = ["coins", "gems", "energy", "fuel", "Energizing", "apple", "leaf", "wood", "stone", "iron", "clay", "fish"];

    /// <summary>Registers the content now (call with the host current on this thread).</summary>
    public static void Register(ContentRegistry content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var records = ContentSet.Register(content);
        content.RegisterText(QuizTextPath, ReadResource("Game.Content.Quiz.QuizSet.txt"));
        content.Register(QuizDB.DefaultName, new QuizDB { fileAddress = QuizTextPath, title = "quiz_set_title" });
        content.RegisterTemplate(ShareResource.TemplateName, SharedResourcesTemplate.Build(LoadLocalization(), records));
        FlyFxProfiles.Register(content);
        ScreenGrades.Register(content);
    }

    /// <summary>The localization set made from the shipped tables.</summary>
    public static LocalizationDataSet LoadLocalization() =>
        LocalizationDataSet.FromTables(Languages.Select(l => (l, ReadResource("Game.Content.Localization." + l + ".json"))));

    private static string ReadResource(string name)
    {
        using var stream = typeof(GameContent).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException("the content is built without " + name);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
