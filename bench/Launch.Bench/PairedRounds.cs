namespace Launch.Bench;

/// <summary>
/// Rounds that each measure the launcher and its reference one after the other, taking turns at going first, so a
/// change in the machine's load falls on both; the ratio is taken within each round.
/// </summary>
internal sealed class PairedRounds
{
    public Series Ours { get; } = new();

    public Series Reference { get; } = new();

    /// <summary>Ours over the reference, per round.</summary>
    public Series Ratio { get; } = new();

    public static PairedRounds Run(int rounds, Func<double> reference, Func<double> ours)
    {
        var paired = new PairedRounds();
        for (int round = 0; round < rounds; round++)
        {
            double theirs, mine;
            if (round % 2 == 0)
            {
                theirs = reference();
                mine = ours();
            }
            else
            {
                mine = ours();
                theirs = reference();
            }
            paired.Ours.Add(mine);
            paired.Reference.Add(theirs);
            paired.Ratio.Add(mine / theirs);
        }
        return paired;
    }
}
