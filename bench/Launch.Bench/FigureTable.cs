namespace Launch.Bench;

/// <summary>
/// The figures of a run as a Markdown table: what was measured, cold or warm, the launcher's figure, the
/// reference's, their ratio, the goal, whether the median meets it, and the 1 minute load average when its rounds
/// began and ended.
/// </summary>
internal sealed class FigureTable
{
    private readonly List<string[]> rows = new();
    private string loadAtStart = BenchMachine.LoadNow();

    public void Add(string measure, string start, string launcher, string reference, string ratio, string goal, bool? met)
    {
        string load = BenchMachine.LoadNow();
        rows.Add([measure, start, launcher, reference, ratio, goal, met switch { true => "met", false => "not met", null => "" }, loadAtStart + " / " + load]);
        loadAtStart = load;
    }

    /// <summary>A paired row; the ratio's median is held against the goal, at most or at least.</summary>
    public void Add(string measure, string start, PairedRounds rounds, string format, string unit, string reference, string goal, double bound, bool atMost) =>
        Add(measure, start, rounds.Ours.Text(format, unit), rounds.Reference.Text(format, unit) + reference, rounds.Ratio.Text("0.00"), goal,
            atMost ? rounds.Ratio.Median <= bound : rounds.Ratio.Median >= bound);

    public void Print(TextWriter output)
    {
        output.WriteLine("| measure | start | launcher (min / median / max) | reference (min / median / max) | ratio (min / median / max) | goal | median | load before / after |");
        output.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var row in rows) output.WriteLine("| " + string.Join(" | ", row) + " |");
    }
}
