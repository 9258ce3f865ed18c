namespace Game.Tests.Pets;

/// <summary>Draws that a test lays down in order; once a queue runs dry, the middle of the range.</summary>
internal sealed class ScriptedRandom : Random
{
    public Queue<double> Doubles { get; } = new();

    public Queue<int> Ints { get; } = new();

    public override double NextDouble() => Doubles.Count > 0 ? Doubles.Dequeue() : 0.5;

    public override int Next(int minValue, int maxValue) => Ints.Count > 0 ? Ints.Dequeue() : minValue;

    public override int Next(int maxValue) => Ints.Count > 0 ? Ints.Dequeue() : 0;
}
