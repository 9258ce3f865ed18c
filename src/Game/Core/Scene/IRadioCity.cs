namespace Game.Core.Scene;

/// <summary>The city radio, which plays its programme by a clock the game gives it. Main thread.</summary>
public interface IRadioCity
{
    /// <summary>The radio's clock: seconds as a double.</summary>
    Func<double>? TimeSource { get; set; }
}
