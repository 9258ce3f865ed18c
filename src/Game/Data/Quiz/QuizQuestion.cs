namespace Game.Data.Quiz;

/// <summary>One quiz question with its four answers in shuffled order.</summary>
public sealed class QuizQuestion
{
    public string question { get; set; } = "";

    /// <summary>The four answers, shuffled when the set was loaded.</summary>
    public string[] options { get; set; } = new string[4];

    /// <summary>The index of the right answer in <see cref="options"/> (0 to 3).</summary>
    public int correctIndex { get; set; }

    /// <summary>The fourth column of the question's line, as written.</summary>
    public string extra { get; set; } = "";
}
