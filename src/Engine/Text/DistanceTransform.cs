using System.Runtime.CompilerServices;

namespace Engine.Text;

/// <summary>
/// The exact Euclidean distance transform of a binary grid (Felzenszwalb and Huttenlocher): separable lower
/// envelopes of parabolas, first along columns, then along rows. Linear in the number of cells.
/// </summary>
public static class DistanceTransform
{
    /// <summary>A squared distance larger than any grid can produce, standing for "no seed".</summary>
    public const float Unreached = 1e20f;

    /// <summary>
    /// Turns a grid of 0 (seed) and <see cref="Unreached"/> cells, rows from the top, into squared distances from each
    /// cell centre to the nearest seed centre, in place. With <paramref name="rowNeeded"/>, rows it refuses are left
    /// half done (distances along their columns only), for callers that read a few rows.
    /// </summary>
    // numeric kernel: optimised from its first call, as glyphs are made at start-up
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SquaredInPlace(float[] grid, int width, int height, Func<int, bool>? rowNeeded = null)
    {
        ArgumentNullException.ThrowIfNull(grid);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"the grid must have a positive size, got {width} x {height}");
        if (grid.Length < width * height) throw new ArgumentException($"a {width} x {height} grid needs {width * height} cells, got {grid.Length}", nameof(grid));
        int longest = Math.Max(width, height);
        var line = new float[longest];
        var output = new float[longest];
        var hull = new int[longest];
        var bounds = new float[longest + 1];

        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++) line[y] = grid[y * width + x];
            OneDimension(line, height, output, hull, bounds);
            for (int y = 0; y < height; y++) grid[y * width + x] = output[y];
        }
        for (int y = 0; y < height; y++)
        {
            if (rowNeeded != null && !rowNeeded(y)) continue;
            var row = grid.AsSpan(y * width, width);
            row.CopyTo(line);
            OneDimension(line, width, output, hull, bounds);
            output.AsSpan(0, width).CopyTo(row);
        }
    }

    // Lower envelope of the parabolas (q - p)^2 + f(p) over the reached cells; hull holds their apexes and bounds
    // the points where each one takes over from the one before.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void OneDimension(float[] f, int n, float[] d, int[] hull, float[] bounds)
    {
        int k = -1;
        for (int q = 0; q < n; q++)
        {
            float fq = f[q];
            if (fq >= Unreached) continue;
            float s = float.NegativeInfinity;
            while (k >= 0)
            {
                int p = hull[k];
                s = (fq + q * (float)q - (f[p] + p * (float)p)) / (2f * (q - p));
                if (s > bounds[k]) break;
                k--;
            }
            k++;
            hull[k] = q;
            bounds[k] = k == 0 ? float.NegativeInfinity : s;
            bounds[k + 1] = float.PositiveInfinity;
        }
        if (k < 0)
        {
            Array.Fill(d, Unreached, 0, n);
            return;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (bounds[k + 1] < q) k++;
            int p = hull[k];
            d[q] = (q - p) * (float)(q - p) + f[p];
        }
    }
}
