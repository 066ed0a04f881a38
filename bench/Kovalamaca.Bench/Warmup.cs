namespace Kovalamaca.Bench;

/// <summary>
/// Plays whole matches before the measured ones until the code runs at its steady speed: the runtime
/// first compiles hot code quickly and only later, after it has run a while, optimised, so a first
/// match runs at about half the speed of a third. Stops once two matches in a row run within a tenth
/// of each other's speed (at least three, at most eight matches).
/// </summary>
public static class Warmup
{
    private const int Least = 3;
    private const int Most = 8;

    public static void Run(int characters, ulong seed)
    {
        double last = 0;
        for (int i = 0; i < Most; i++)
        {
            double speed = GameLoop.Run(characters, seed).TimesRealTime;
            if (i + 1 >= Least && last > 0 && Math.Abs(speed - last) <= 0.1 * last) break;
            last = speed;
        }
    }
}
