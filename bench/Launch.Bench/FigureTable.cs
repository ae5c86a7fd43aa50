namespace Launch.Bench;

/// <summary>
/// The figures of a run as a Markdown table: what was measured, cold or warm, the launcher's figure, the
/// reference's, their ratio, the goal and whether the median meets it.
/// </summary>
internal sealed class FigureTable
{
    private readonly List<string[]> rows = new();

    public void Add(string measure, string start, string launcher, string reference, string ratio, string goal, bool? met) =>
        rows.Add([measure, start, launcher, reference, ratio, goal, met switch { true => "met", false => "not met", null => "" }]);

    /// <summary>A paired row; the ratio's median is held against the goal, at most or at least.</summary>
    public void Add(string measure, string start, PairedRounds rounds, string format, string unit, string reference, string goal, double bound, bool atMost) =>
        Add(measure, start, rounds.Ours.Text(format, unit), rounds.Reference.Text(format, unit) + reference, rounds.Ratio.Text("0.00"), goal,
            atMost ? rounds.Ratio.Median <= bound : rounds.Ratio.Median >= bound);

    public void Print(TextWriter output)
    {
        output.WriteLine("| measure | start | launcher (min / median / max) | reference (min / median / max) | ratio (min / median / max) | goal | median |");
        output.WriteLine("|---|---|---|---|---|---|---|");
        foreach (var row in rows) output.WriteLine("| " + string.Join(" | ", row) + " |");
    }
}
