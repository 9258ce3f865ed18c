using Game.Character;
using Game.Places.City;

namespace Game.Places.Mines;

/// <summary>A character's work at a mine, as the mine screens show it: who works where, whether now, and for how long this round. Main thread.</summary>
public sealed class MineJob
{
    public RootCharacter? character;
    public Mine? mine;
    public bool mining;

    /// <summary>Seconds worked on the current round.</summary>
    public float workingTime;

    /// <summary>
    /// How far the round has come, 0..1: the time worked over the mine's round time. A mine without a round time (or
    /// none at all) shows no progress rather than an undefined one.
    /// </summary>
    public float Progress
    {
        get
        {
            var round = mine?.mineData?.generateTime ?? 0f;
            if (!(round > 0f) || !float.IsFinite(round) || !float.IsFinite(workingTime))
            {
                return 0f;
            }

            return Math.Clamp(workingTime / round, 0f, 1f);
        }
    }
}
