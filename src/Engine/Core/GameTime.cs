namespace DiceTable.Engine;

/// <summary>
/// The clock of one frame: an immutable value advanced once per frame and handed to every step.
/// Scaled time follows <see cref="Game.TimeScale"/>; real time does not.
/// </summary>
public readonly record struct GameTime(float Delta, float RealDelta, double Elapsed, double RealElapsed, long Frame)
{
    public GameTime Advance(float realDelta, float timeScale)
    {
        var scaled = realDelta * timeScale;
        return new GameTime(scaled, realDelta, Elapsed + scaled, RealElapsed + realDelta, Frame + 1);
    }
}
