namespace Solitaire.Core.Engine;

/// <summary>
/// The deal generator: a subtractive pseudo-random generator whose sequence is fixed bit for bit.
/// Every level's deal, on every device and in every version, is derived from this sequence, so
/// nothing here may ever change — not the seeding, not the step, not the derived values. All
/// integer arithmetic wraps in 32 bits on purpose (unchecked).
/// </summary>
public class SubtractiveGenerator
{
    private const int MBIG = int.MaxValue;
    private const int MSEED = 161803398;

    private readonly int[] SeedArray = new int[56];
    private int inext;
    private int inextp;

    public SubtractiveGenerator(int seed)
    {
        unchecked
        {
            var subtraction = seed == int.MinValue ? MBIG : Math.Abs(seed);
            var mj = MSEED - subtraction;
            SeedArray[55] = mj;
            var mk = 1;
            for (var i = 1; i < 55; i++)
            {
                var ii = 21 * i % 55;
                SeedArray[ii] = mk;
                mk = mj - mk;
                if (mk < 0)
                {
                    mk += MBIG;
                }

                mj = SeedArray[ii];
            }

            for (var k = 1; k < 5; k++)
            {
                for (var i = 1; i < 56; i++)
                {
                    SeedArray[i] -= SeedArray[1 + ((i + 30) % 55)];
                    if (SeedArray[i] < 0)
                    {
                        SeedArray[i] += MBIG;
                    }
                }
            }

            inext = 0;
            inextp = 21;
        }
    }

    /// <summary>A double in [0, 1): the value behind every derived operation.</summary>
    public virtual double Sample() => InternalSample() * (1.0 / MBIG);

    /// <summary>An integer in [0, 2147483647).</summary>
    public virtual int Next() => InternalSample();

    /// <summary>An integer in [minValue, maxValue).</summary>
    /// <exception cref="ArgumentOutOfRangeException">minValue is greater than maxValue.</exception>
    public virtual int Next(int minValue, int maxValue)
    {
        if (minValue > maxValue)
        {
            throw new ArgumentOutOfRangeException(nameof(minValue), minValue, "minValue must not be greater than maxValue.");
        }

        var range = (long)maxValue - minValue;
        if (range <= MBIG)
        {
            return unchecked((int)(Sample() * range) + minValue);
        }

        return unchecked((int)((long)(GetSampleForLargeRange() * range) + minValue));
    }

    /// <summary>An integer in [0, maxValue).</summary>
    /// <exception cref="ArgumentOutOfRangeException">maxValue is negative.</exception>
    public virtual int Next(int maxValue)
    {
        if (maxValue < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(maxValue), maxValue, "maxValue must not be negative.");
        }

        return (int)(Sample() * maxValue);
    }

    /// <summary>A double in [0, 1).</summary>
    public virtual double NextDouble() => Sample();

    /// <summary>Fills the buffer, each byte with the low 8 bits of one step.</summary>
    /// <exception cref="ArgumentNullException">buffer is missing.</exception>
    public virtual void NextBytes(byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = unchecked((byte)InternalSample());
        }
    }

    private int InternalSample()
    {
        unchecked
        {
            var a = inext + 1;
            if (a >= 56)
            {
                a = 1;
            }

            var b = inextp + 1;
            if (b >= 56)
            {
                b = 1;
            }

            var result = SeedArray[a] - SeedArray[b];
            if (result == MBIG)
            {
                result--;
            }

            if (result < 0)
            {
                result += MBIG;
            }

            SeedArray[a] = result;
            inext = a;
            inextp = b;
            return result;
        }
    }

    private double GetSampleForLargeRange()
    {
        var result = InternalSample();
        if (InternalSample() % 2 == 0)
        {
            result = -result;
        }

        return (result + 2147483646.0) / 4294967293.0;
    }
}
