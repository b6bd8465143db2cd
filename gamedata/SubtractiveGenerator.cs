namespace Morvale.Data;

/// <summary>
/// Knuth's subtractive lagged generator (lag table of 55, modulus 2^31 − 1). Its seeding, draw
/// and mappings are part of the peer protocol: every step must match the server bit for bit.
/// </summary>
internal sealed class SubtractiveGenerator
{
    private const int M = int.MaxValue;
    private const int K = 161803398;

    // Nearest double to 1 / (2^31 − 1); peers multiply by this constant, they do not divide.
    private const double UnitScale = 1.0 / int.MaxValue;

    private readonly int[] s = new int[56];
    private int i1;
    private int i2;

    public SubtractiveGenerator(int seed)
    {
        unchecked
        {
            int t = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
            int a = K - t;
            s[55] = a;
            int b = 1;
            for (int i = 1; i < 55; i++)
            {
                int j = 21 * i % 55;
                s[j] = b;
                b = a - b;
                if (b < 0)
                {
                    b += M;
                }
                a = s[j];
            }
            for (int pass = 0; pass < 4; pass++)
            {
                for (int i = 1; i < 56; i++)
                {
                    s[i] -= s[1 + (i + 30) % 55];
                    if (s[i] < 0)
                    {
                        s[i] += M;
                    }
                }
            }
            i1 = 0;
            i2 = 21;
        }
    }

    /// <summary>One draw in [0, 2^31 − 2].</summary>
    public int Next()
    {
        unchecked
        {
            int p = i1 + 1;
            if (p >= 56)
            {
                p = 1;
            }
            int q = i2 + 1;
            if (q >= 56)
            {
                q = 1;
            }
            int r = s[p] - s[q];
            if (r == M)
            {
                r = M - 1;
            }
            else if (r < 0)
            {
                r += M;
            }
            s[p] = r;
            i1 = p;
            i2 = q;
            return r;
        }
    }

    /// <summary>One draw scaled into [0, 1).</summary>
    public double Sample() => Next() * UnitScale;

    /// <summary>An integer in [min, max); exactly min when equal. Draws nothing when it throws.</summary>
    public int Next(int min, int max)
    {
        if (min > max)
        {
            throw new ArgumentOutOfRangeException(nameof(min), min, "min must not exceed max.");
        }
        long range = (long)max - min;
        unchecked
        {
            if (range <= int.MaxValue)
            {
                double product = Sample() * range;
                return (int)product + min;
            }
            int r1 = Next();
            int r2 = Next();
            if (r2 % 2 == 0)
            {
                r1 = -r1;
            }
            double d = r1;
            d += int.MaxValue - 1;
            d /= 2.0 * int.MaxValue - 1;
            double wide = d * range;
            return (int)((long)wide + min);
        }
    }

    /// <summary>A float from min towards max: double product and sum each rounded, then to single.</summary>
    public float Next(float min, float max)
    {
        float diff = max - min;
        double u = Sample();
        double product = u * diff;
        double sum = min + product;
        return (float)sum;
    }
}
