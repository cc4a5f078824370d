namespace Rts.Presentation.UI;

public static partial class PlanetDisc
{
    /// <summary>A square grid of random values that wraps at its edges, read smoothly between the cells.</summary>
    public sealed class Noise
    {
        /// <summary>Fills a grid of cells × cells values with the generator's next draws, row by row.</summary>
        public Noise(SubtractiveRandom random, int cells)
        {
            ArgumentNullException.ThrowIfNull(random);
            ArgumentOutOfRangeException.ThrowIfLessThan(cells, 1);
            Cells = cells;
            Values = new float[cells * cells];
            for (int i = 0; i < Values.Length; i++)
                Values[i] = (float)random.NextDouble();
        }

        /// <summary>The grid's side.</summary>
        public int Cells { get; }

        /// <summary>The grid values; column x of row y at x + Cells * y.</summary>
        public float[] Values { get; }

        /// <summary>Any integer wrapped into 0..Cells − 1.</summary>
        public int Wrap(int i) => ((i % Cells) + Cells) % Cells;

        /// <summary>The value of the wrapped cell.</summary>
        public float Value(int x, int y) => Values[Wrap(x) + Cells * Wrap(y)];

        /// <summary>The smoothed value at a point; one unit spans the whole grid.</summary>
        public float At(float u, float v)
        {
            float x = Cells * u;
            float y = Cells * v;
            int a = (int)MathF.Floor(x);
            int b = (int)MathF.Floor(y);
            float sx = Math.Clamp(Smooth(x - a), 0f, 1f);
            float sy = Math.Clamp(Smooth(y - b), 0f, 1f);
            float bottom = Lerp(Value(a, b), Value(a + 1, b), sx);
            float top = Lerp(Value(a, b + 1), Value(a + 1, b + 1), sx);
            return Lerp(bottom, top, sy);
        }

        /// <summary>The smooth step t² (3 − 2t).</summary>
        public static float Smooth(float t) => t * t * (3f - 2f * t);
    }
}
