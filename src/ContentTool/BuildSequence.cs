using System.Globalization;
using System.Text;

namespace ContentTool;

/// <summary>
/// The catalog sequence of the builds signed with one key, kept beside it as KEY.sequence: every build takes the
/// next number, so a catalog built later always outranks one built before with the same key, whatever folder either
/// went to.
/// </summary>
public static class BuildSequence
{
    public const string Suffix = ".sequence";

    /// <summary>
    /// The highest sequence a build may take: 2^53 - 1, the largest whole number every JSON reader keeps exact. A
    /// client that accepted a catalog refuses every later one below it, so the ceiling keeps room above any
    /// sequence the tool signs.
    /// </summary>
    public const long MaxSequence = (1L << 53) - 1;

    /// <summary>
    /// How far an explicit sequence may go above the last one issued: room for any honest renumbering, while a
    /// slip of the keyboard (an extra digit or ten) would lock every client out of the builds that follow.
    /// </summary>
    public const long MaxJump = 1_000_000;

    /// <summary>
    /// The sequence asked for, which must not be below the last one issued (the same one rebuilds that build) nor
    /// jump far above it; else the last one issued plus one.
    /// </summary>
    public static long Next(string keyFile, long? requested)
    {
        long last = Last(keyFile);
        string file = keyFile + Suffix;
        if (requested is not long asked)
        {
            if (last >= MaxSequence) throw new ToolException($"the last sequence issued with this key ({file}) is {last}, which leaves no room for another build (at most {MaxSequence}); see \"A wrong sequence\" in the content tool's README");
            return last + 1;
        }
        if (asked < 1) throw new ToolException($"the sequence {asked} must be 1 or more");
        if (asked > MaxSequence) throw new ToolException($"the sequence {asked} is above {MaxSequence}, the highest a catalog may carry; clients that took it would refuse every later build");
        if (asked < last) throw new ToolException($"the sequence {asked} is below {last}, the last one issued with this key ({file}); clients that took that build would refuse this one as a rollback");
        if (asked - last > MaxJump) throw new ToolException($"the sequence {asked} is {asked - last} above {last}, the last one issued with this key ({file}); a jump of more than {MaxJump} is refused, since clients that took it would refuse every build below it");
        return asked;
    }

    /// <summary>Records a sequence as issued once its build is published.</summary>
    public static void Record(string keyFile, long sequence)
    {
        string path = keyFile + Suffix;
        string temporary = path + ".tmp-" + Environment.ProcessId;
        File.WriteAllText(temporary, sequence.ToString(CultureInfo.InvariantCulture) + "\n", Encoding.ASCII);
        File.Move(temporary, path, overwrite: true);
    }

    private static long Last(string keyFile)
    {
        string path = keyFile + Suffix;
        if (!File.Exists(path)) return 0;
        string text = File.ReadAllText(path).Trim();
        if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long last)) return last;
        throw new ToolException($"the sequence file {path} holds \"{Shorten(text)}\", expected the last sequence issued as a whole number of at most {MaxSequence}; fix it by hand rather than start again from 1, or clients refuse the next builds");
    }

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
