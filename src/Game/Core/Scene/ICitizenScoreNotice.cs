namespace Game.Core.Scene;

/// <summary>Shows a change of the citizen score. Main thread.</summary>
public interface ICitizenScoreNotice
{
    void Show(int oldScore, int newScore);
}
