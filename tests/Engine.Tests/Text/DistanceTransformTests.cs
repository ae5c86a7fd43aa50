/*
 * Checks the in-place squared distance transform on flat, row-major grids where seeds hold 0 and
 * the other cells start as Unreached. Random grids are compared with a brute-force search over the
 * seeds; the other tests cover a grid without seeds and an array that is too short.
 */
namespace Engine.Tests.Text;

public class DistanceTransformTests
{
    [Theory]
    [InlineData(1, 1, 1, 1)]
    [InlineData(7, 5, 3, 2)]
    [InlineData(31, 17, 40, 3)]
    [InlineData(64, 64, 5, 4)]
    [InlineData(40, 9, 200, 5)]
    public void Matches_the_brute_force_nearest_seed(int width, int height, int seeds, int randomSeed)
    {
        // A fixed seed repeats the same points on each run, so a failure can be reproduced.
        var random = new Random(randomSeed);
        var grid = new float[width * height];
        Array.Fill(grid, DistanceTransform.Unreached);
        var points = new List<(int X, int Y)>();
        for (int i = 0; i < seeds; i++)
        {
            int x = random.Next(width), y = random.Next(height);
            // Cell (3, 2) of a 7-wide grid is at 2 * 7 + 3 = 17. A point drawn twice does no harm
            // to either side of the comparison.
            grid[y * width + x] = 0f;
            points.Add((x, y));
        }

        DistanceTransform.SquaredInPlace(grid, width, height);

        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float expected = points.Min(p => (float)((p.X - x) * (p.X - x) + (p.Y - y) * (p.Y - y)));
                // Exact equality works because squared distances are whole numbers, at most 63 *
                // 63 * 2 = 7938 here, which a float holds exactly.
                Assert.Equal(expected, grid[y * width + x]);
            }
        }
    }

    [Fact]
    public void A_grid_without_seeds_stays_unreached()
    {
        var grid = new float[12];
        Array.Fill(grid, DistanceTransform.Unreached);
        DistanceTransform.SquaredInPlace(grid, 4, 3);
        Assert.All(grid, d => Assert.Equal(DistanceTransform.Unreached, d));
    }

    [Fact]
    public void A_grid_too_small_for_its_size_is_refused()
    {
        // A 3 x 2 grid needs six cells and the array has five.
        var error = Assert.Throws<ArgumentException>(() => DistanceTransform.SquaredInPlace(new float[5], 3, 2));
        Assert.Contains("3 x 2", error.Message);
    }
}
