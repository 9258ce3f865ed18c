using System.Globalization;
using System.Text;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Rendering;
using Engine.Ui;

namespace Game.Data.Quiz;

/// <summary>
/// One set of quiz questions, read from a text resource of the content on first use, ordered from easy to hard by a
/// length score and handed out by difficulty. The text is a header line and then one question a line:
/// <c>question,"[""a"",""b"",""c"",""d""]",answer,extra</c>, the answer 1-4 or a-d. Main thread.
/// </summary>
public sealed class QuizDB
{
    /// <summary>The name of the default set.</summary>
    public const string DefaultName = "QuizSet";

    private const string LogTag = "[quiz] ";
    private const double AllDrawShare = 0.9;

    public enum Difficulty
    {
        Easy = 0,
        Hard = 1,
        All = 2,
    }

    public string name { get; set; } = DefaultName;

    public Sprite? icon { get; set; }

    public string title { get; set; } = "";

    /// <summary>The content path of the text resource that holds the questions.</summary>
    public string fileAddress { get; set; } = "";

    /// <summary>The parsed questions, easiest first; null until loaded.</summary>
    public List<QuizQuestion>? questions { get; set; }

    public bool isLoaded { get; set; }

    /// <summary>Draws answer shuffles and questions; a seeded one makes a set repeatable.</summary>
    public Random Random { get; set; } = Random.Shared;

    /// <summary>The number of questions (after loading); 0 when there are none.</summary>
    public int QuestionCount
    {
        get
        {
            Load();
            return questions?.Count ?? 0;
        }
    }

    /// <summary>The asset is switched on: the next query reads the set again.</summary>
    public void OnEnable() => isLoaded = false;

    /// <summary>The asset is switched off: its questions are let go.</summary>
    public void OnDisable()
    {
        questions = null;
        isLoaded = false;
    }

    /// <summary>Reads the set once; a no-op while it is loaded.</summary>
    public void Load()
    {
        if (isLoaded)
        {
            return;
        }
        questions = [];
        var text = string.IsNullOrEmpty(fileAddress) ? null : Assets.Load<TextAsset>(fileAddress)?.Text;
        if (text is null)
        {
            Log.Warning(LogTag + name + ": no text resource at '" + fileAddress + "'.");
        }
        else
        {
            Parse(text, questions);
        }
        Log.Info(LogTag + "Loaded " + questions.Count.ToString(CultureInfo.InvariantCulture) + " questions.");
        questions = questions.OrderBy(LengthScore).ToList();
        isLoaded = true;
    }

    public void Reload()
    {
        questions = null;
        isLoaded = false;
        Load();
    }

    /// <summary>
    /// <paramref name="count"/> questions of <paramref name="difficulty"/>, each drawn on its own (one can come twice):
    /// Easy from the easier half, Hard from the harder half, All from all but the easiest tenth.
    /// </summary>
    public List<QuizQuestion> GetQuestions(int count, Difficulty difficulty)
    {
        Load();
        var result = new List<QuizQuestion>();
        if (questions is not { Count: > 0 } all)
        {
            Log.Warning(LogTag + "No questions available in QuizSet");
            return result;
        }
        var n = all.Count;
        int low, high;
        switch (difficulty)
        {
            case Difficulty.Easy:
                // A set of one question has no easier half: its only question is the easiest.
                (low, high) = (0, Math.Max(1, n / 2));
                break;
            case Difficulty.Hard:
                (low, high) = (n / 2, n);
                break;
            case Difficulty.All:
                (low, high) = (n - (int)Math.Ceiling(n * AllDrawShare), n);
                break;
            default:
                return result;
        }
        for (var i = 0; i < count; i++)
        {
            result.Add(all[Random.Next(low, high)]);
        }
        return result;
    }

    public QuizQuestion? GetRandomQuestion(Difficulty difficulty)
    {
        var drawn = GetQuestions(1, difficulty);
        return drawn.Count == 0 ? null : drawn[0];
    }

    public QuizQuestion? GetQuestion(int index)
    {
        Load();
        return questions is null || index < 0 || index >= questions.Count ? null : questions[index];
    }

    public List<QuizQuestion> GetAllQuestions()
    {
        Load();
        return questions is null ? [] : [.. questions];
    }

    private static double LengthScore(QuizQuestion q)
    {
        var options = 0;
        foreach (var option in q.options)
        {
            options += option.Length;
        }
        return options + (1.5 * q.question.Length);
    }

    private void Parse(string text, List<QuizQuestion> into)
    {
        var lines = text.Split('\n').Where(l => !string.IsNullOrWhiteSpace(l)).Skip(1);
        foreach (var line in lines)
        {
            var fields = SplitFields(line);
            if (fields.Count < 4)
            {
                Log.Warning(LogTag + name + ": a line has " + fields.Count.ToString(CultureInfo.InvariantCulture)
                    + " fields, not 4: " + line.Trim());
                continue;
            }
            var options = ParseOptions(fields[1]);
            if (options.Count != 4)
            {
                Log.Warning(LogTag + name + ": " + options.Count.ToString(CultureInfo.InvariantCulture)
                    + " answers, not 4, for question: " + fields[0]);
                continue;
            }
            if (!TryAnswerIndex(fields[2], out var index))
            {
                Log.Warning(LogTag + name + ": the answer '" + fields[2] + "' is not 1-4 or a-d, for question: " + fields[0]);
                continue;
            }
            if (index < 0 || index >= options.Count)
            {
                Log.Warning(LogTag + string.Format(CultureInfo.InvariantCulture,
                    "Invalid correct answer index {0} for question: {1}", index, fields[0]));
                continue;
            }
            var shuffled = options.ToArray();
            for (var i = shuffled.Length - 1; i >= 1; i--)
            {
                var j = Random.Next(0, i + 1);
                (shuffled[i], shuffled[j]) = (shuffled[j], shuffled[i]);
            }
            into.Add(new QuizQuestion
            {
                question = fields[0],
                options = shuffled,
                correctIndex = Array.IndexOf(shuffled, options[index]),
                extra = fields[3],
            });
        }
    }

    // The options are a bracketed list of quoted answers; splitting it like a line cannot fail, so a malformed list
    // shows as a wrong number of answers.
    private static List<string> ParseOptions(string field)
    {
        var text = field.Trim();
        if (text.Length >= 2 && text.StartsWith('[') && text.EndsWith(']'))
        {
            text = text[1..^1];
        }
        return SplitFields(text);
    }

    private static bool TryAnswerIndex(string answer, out int index)
    {
        if (int.TryParse(answer, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
        {
            index = number - 1;
            return true;
        }
        index = answer.ToLowerInvariant() switch
        {
            "a" => 0,
            "b" => 1,
            "c" => 2,
            "d" => 3,
            _ => int.MinValue,
        };
        return index != int.MinValue;
    }

    // Commas inside double quotes belong to the field; the quotes stay in the field and are trimmed off its ends.
    private static List<string> SplitFields(string line)
    {
        var fields = new List<string>();
        var field = new StringBuilder();
        var quoted = false;
        foreach (var c in line)
        {
            if (c == '"')
            {
                quoted = !quoted;
                field.Append(c);
            }
            else if (c == ',' && !quoted)
            {
                fields.Add(Clean(field));
                field.Clear();
            }
            else
            {
                field.Append(c);
            }
        }
        fields.Add(Clean(field));
        return fields;
    }

    private static string Clean(StringBuilder field) => field.ToString().Trim().Trim('"');
}
