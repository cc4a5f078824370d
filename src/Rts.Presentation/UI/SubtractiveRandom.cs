namespace Rts.Presentation.UI;

/// <summary>
/// The presentation's seeded subtractive generator (Knuth's, 55 entries): the same seed gives the same draws on every
/// run and device. The planet globes draw from it; the simulation never does.
/// </summary>
public sealed class SubtractiveRandom
{
    private const int Big = int.MaxValue;
    private const int SeedConstant = 161803398;

    private readonly int[] table = new int[56];
    private int next;
    private int nextp = 21;

    /// <summary>Makes the generator for a seed; a seed and its negation give the same draws.</summary>
    public SubtractiveRandom(int seed)
    {
        int s = seed == int.MinValue ? Big : Math.Abs(seed);
        int mj = SeedConstant - s;
        table[55] = mj;
        int mk = 1;
        for (int i = 1; i < 55; i++)
        {
            int ii = 21 * i % 55;
            table[ii] = mk;
            mk = mj - mk;
            if (mk < 0)
                mk += Big;
            mj = table[ii];
        }

        for (int round = 0; round < 4; round++)
        {
            for (int i = 1; i < 56; i++)
            {
                table[i] -= table[1 + (i + 30) % 55];
                if (table[i] < 0)
                    table[i] += Big;
            }
        }
    }

    /// <summary>The next draw as a double in [0, 1).</summary>
    public double NextDouble()
    {
        if (++next >= 56)
            next = 1;
        if (++nextp >= 56)
            nextp = 1;
        int v = table[next] - table[nextp];
        if (v == Big)
            v--;
        if (v < 0)
            v += Big;
        table[next] = v;
        return v * (1.0 / Big);
    }
}
