using Skylorn.Engine;

/// <summary>
/// A wait of game seconds that a looping sequence keeps and rearms, so a loop that waits every lap
/// allocates nothing while the game runs.
/// </summary>
public sealed class ReusableWait : IWait
{
    private float seconds;
    private float elapsed;

    public ReusableWait For(float s)
    {
        seconds = s;
        elapsed = 0;
        return this;
    }

    public bool Tick(float gameDelta, float realDelta)
    {
        elapsed += gameDelta;
        return elapsed < seconds - 1e-5f;
    }
}
