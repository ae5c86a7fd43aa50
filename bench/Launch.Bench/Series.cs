/*
 * Keeps measurements in the order they were added and computes the statistics afresh on each read;
 * Min, Max, Median and Text throw until a value has been added.
 */
using System.Globalization;

namespace Launch.Bench;

/// <summary>The figures of the rounds of one measure, printed as min / median / max.</summary>
internal sealed class Series
{
    private readonly List<double> values = new();

    public void Add(double value) => values.Add(value);

    public int Count => values.Count;

    public IReadOnlyList<double> Values => values;

    public double Min => values.Min();

    public double Max => values.Max();

    public double Median
    {
        get
        {
            // Sorting makes a copy, so Values keeps round order for pairing by index; 4, 1, 3, 2
            // gives (2 + 3) / 2 = 2.5.
            var sorted = values.Order().ToArray();
            return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
        }
    }

    public string Text(string format, string unit = "") =>
        $"{Min.ToString(format, CultureInfo.InvariantCulture)} / {Median.ToString(format, CultureInfo.InvariantCulture)} / {Max.ToString(format, CultureInfo.InvariantCulture)}{unit}";
}
