/*
 * Checks how QuizDB turns CSV text into four-answer questions, sorts them from short to long text
 * and draws from the easy or hard part. Most tests go through Set, which registers the text as
 * content and returns a QuizDB pointing at that address with a seeded Random. Loading happens on
 * the first query or through Load, and the tests read its outcome from both the questions and the
 * log lines. The last test loads the shipped set instead, and so needs a host with content.
 */
using Engine;
using Engine.Core;
using Game.Data;
using Game.Data.Quiz;

namespace Game.Tests.Data;

public sealed class QuizTests
{
    private const string Header = "question,options,answer,extra\n";

    /// <summary>
    /// Builds one CSV line whose options field is a JSON array, with its quotes doubled as CSV
    /// requires inside a quoted field. Line("Q", "1", "a", "b") gives "Q","[""a"",""b""]",1,x.
    /// </summary>
    private static string Line(string question, string answer, params string[] options) =>
        "\"" + question + "\",\"[" + string.Join(",", options.Select(o => "\"\"" + o + "\"\"")) + "]\"," + answer + ",x\n";

    /// <summary>
    /// The address in fileAddress must match the registered one, or the set would find no text. The
    /// fixed seed makes the draws repeat from run to run.
    /// </summary>
    private static QuizDB Set(DataHost host, string text, int seed = 7)
    {
        host.Host.Content.RegisterText("Quiz/test", text);
        return new QuizDB { fileAddress = "Quiz/test", Random = new Random(seed) };
    }

    /// <summary>
    /// Numbers count from one and letters ignore case, so "1", "a" and "A" all mean the first
    /// option. "0", "5" and "e" fall outside the four.
    /// </summary>
    public static TheoryData<string, string?> Answers => new()
    {
        // Answer field, the right answer's text (null: the line is skipped).
        { "1", "first" },
        { "a", "first" },
        { "A", "first" },
        { "3", "third" },
        { "D", "fourth" },
        { "0", null },
        { "5", null },
        { "e", null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void TheAnswerIsOneBasedOrALetter(string answer, string? right)
    {
        using var host = new DataHost(content: false);
        var quiz = Set(host, Header + Line("Which?", answer, "first", "second", "third", "fourth"));

        var question = quiz.GetQuestion(0);

        if (right is null)
        {
            Assert.Null(question);
            Assert.Equal(0, quiz.QuestionCount);
        }
        else
        {
            // The right answer is checked through the text its index points at, and the options
            // are compared sorted, so the test does not depend on the order in which they are
            // held.
            Assert.Equal(right, question!.options[question.correctIndex]);
            Assert.Equal(["first", "fourth", "second", "third"], question.options.Order());
            Assert.Equal("x", question.extra);
        }
    }

    [Fact]
    public void AnswerZeroLogsTheInvalidIndexMinusOne()
    {
        using var host = new DataHost(content: false);
        var quiz = Set(host, Header + Line("Which?", "0", "a", "b", "c", "d"));

        quiz.Load();

        // The one-based answer is turned into an index by taking one away, so "0" is reported as
        // -1.
        Assert.Single(host.Log.Containing("Invalid correct answer index -1 for question: Which?"));
        Assert.Single(host.Log.Containing("Loaded 0 questions."));
    }

    [Theory]
    [InlineData("a|b|c")]
    [InlineData("a|b|c|d|e")]
    [InlineData("")]
    public void ALineWithoutExactlyFourAnswersIsSkippedAndTheRestLoads(string options)
    {
        using var host = new DataHost(content: false);
        // Splitting "" yields one empty option rather than none. The tail adds a line with too few
        // fields and a blank line, neither of which may stop the good question from loading.
        var quiz = Set(host, Header + Line("Bad", "1", options.Split('|')) + Line("Good", "2", "a", "b", "c", "d") + "too,few\n\n");

        Assert.Equal(["Good"], quiz.GetAllQuestions().Select(q => q.question));
        Assert.Single(host.Log.Containing("Loaded 1 questions."));
    }

    [Fact]
    public void AHeaderOnlySetLoadsNothingAndDrawsEmpty()
    {
        using var host = new DataHost(content: false);
        var quiz = Set(host, Header);

        Assert.Empty(quiz.GetQuestions(3, QuizDB.Difficulty.All));
        Assert.Null(quiz.GetRandomQuestion(QuizDB.Difficulty.Easy));
        Assert.Empty(quiz.GetAllQuestions());
        Assert.Equal(0, quiz.QuestionCount);
        // Several queries, yet a single load line: an empty result counts as loaded and is not
        // read again each time.
        Assert.Single(host.Log.Containing("Loaded 0 questions."));
        // The two lines match the two draws above; listing and counting an empty set add none.
        Assert.Equal(2, host.Log.Containing("No questions available in QuizSet").Count);
    }

    /// <summary>
    /// Texts run from ten letters down to one, so the file order is the reverse of the expected
    /// order and the sort has to do real work.
    /// </summary>
    private static string TenQuestions() =>
        Header + string.Concat(Enumerable.Range(1, 10).Select(i => Line(new string('q', 11 - i), "1", "a", "b", "c", "d")));

    /// <summary>
    /// Columns are the difficulty and the first and last positions, both inclusive, it may draw
    /// from in the sorted list.
    /// </summary>
    public static TheoryData<QuizDB.Difficulty, int, int> Halves => new()
    {
        { QuizDB.Difficulty.Easy, 0, 4 },
        { QuizDB.Difficulty.Hard, 5, 9 },
        { QuizDB.Difficulty.All, 1, 9 },
    };

    [Theory]
    [MemberData(nameof(Halves))]
    public void DrawsComeFromTheEasyOrTheHardHalfOfTheSet(QuizDB.Difficulty difficulty, int first, int last)
    {
        using var host = new DataHost(content: false);
        var quiz = Set(host, TenQuestions());
        var order = quiz.GetAllQuestions();

        // Asking for 300 out of ten questions needs repeats, and that many draws should hit every
        // position of the range, which the distinct count below relies on.
        var drawn = quiz.GetQuestions(300, difficulty).Select(q => order.IndexOf(q)).ToArray();

        Assert.Equal(300, drawn.Length);
        Assert.All(drawn, i => Assert.InRange(i, first, last));
        Assert.Equal(last - first + 1, drawn.Distinct().Count());
        // Easiest first: the shortest question text leads.
        Assert.Equal("q", order[0].question);
        Assert.Equal(new string('q', 10), order[9].question);
    }

    /// <summary>
    /// Halving a set of one leaves an empty half, so every difficulty has to fall back to the
    /// single question.
    /// </summary>
    [Theory]
    [InlineData(QuizDB.Difficulty.Hard)]
    [InlineData(QuizDB.Difficulty.Easy)]
    [InlineData(QuizDB.Difficulty.All)]
    public void ASetOfOneAlwaysDrawsItsOnlyQuestion(QuizDB.Difficulty difficulty)
    {
        using var host = new DataHost(content: false);
        var quiz = Set(host, Header + Line("Only", "b", "a", "b", "c", "d"));

        Assert.All(quiz.GetQuestions(20, difficulty), q => Assert.Equal("Only", q.question));
    }

    [Fact]
    public void DisablingLetsTheQuestionsGoAndTheNextQueryReadsThemAgain()
    {
        using var host = new DataHost(content: false);
        var quiz = Set(host, TenQuestions());
        Assert.Equal(10, quiz.QuestionCount);

        quiz.OnDisable();
        Assert.Null(quiz.questions);
        Assert.False(quiz.isLoaded);
        // The text is swapped after the questions were let go, so a count of 1 below proves a
        // fresh read and not a leftover list.
        host.Host.Content.RegisterText("Quiz/test", Header + Line("New", "1", "a", "b", "c", "d"));
        quiz.Reload();

        Assert.Equal(1, quiz.QuestionCount);
        Assert.Equal(2, host.Log.Containing("[quiz] Loaded").Count);
        // Indexes just outside the one-question list answer null instead of throwing.
        Assert.Null(quiz.GetQuestion(-1));
        Assert.Null(quiz.GetQuestion(1));
        // A difficulty value outside the enum draws nothing.
        Assert.Empty(quiz.GetQuestions(2, (QuizDB.Difficulty)9));
    }

    [Fact]
    public void TheShippedSetHasThirtyPersianQuestionsAcrossBothHalves()
    {
        using var host = new DataHost();
        var quiz = Assets.Load<QuizDB>(QuizDB.DefaultName)!;

        var all = quiz.GetAllQuestions();

        Assert.True(all.Count >= 30, all.Count + " questions");
        Assert.Empty(host.Log.Containing("[quiz] QuizSet:"));
        Assert.Empty(host.Log.Containing("Invalid correct answer"));
        Assert.All(all, q =>
        {
            // Asks for at least one character of the Arabic Unicode block, which holds the Persian
            // letters; digits or Latin words may stand beside it.
            Assert.Matches("[\u0600-\u06FF]", q.question);
            // Four distinct texts, since two equal options would leave the right answer ambiguous.
            Assert.Equal(4, q.options.Distinct().Count());
            Assert.InRange(q.correctIndex, 0, 3);
        });
        Assert.NotEmpty(quiz.GetQuestions(5, QuizDB.Difficulty.Easy));
        Assert.NotEmpty(quiz.GetQuestions(5, QuizDB.Difficulty.Hard));
    }
}
