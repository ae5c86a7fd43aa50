namespace Launch.Bench;

/// <summary>The figures of a run as a Markdown table: what was measured, the launcher's figure, the reference's, their ratio and the goal.</summary>
internal sealed class FigureTable
{
    private readonly List<string[]> rows = new();

    public void Add(string measure, string launcher, string reference, string ratio, string goal) => rows.Add([measure, launcher, reference, ratio, goal]);

    public void Print(TextWriter output)
    {
        output.WriteLine("| measure | launcher | reference | ratio | goal |");
        output.WriteLine("|---|---|---|---|---|");
        foreach (var row in rows) output.WriteLine("| " + string.Join(" | ", row) + " |");
    }
}
