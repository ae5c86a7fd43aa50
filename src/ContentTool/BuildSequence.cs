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
    /// The sequence asked for, which must not be below the last one issued (the same one rebuilds that build); else
    /// the last one issued plus one.
    /// </summary>
    public static long Next(string keyFile, long? requested)
    {
        long last = Last(keyFile);
        if (requested is not long asked) return last + 1;
        if (asked < 1) throw new ToolException($"the sequence {asked} must be 1 or more");
        if (asked < last) throw new ToolException($"the sequence {asked} is below {last}, the last one issued with this key ({keyFile + Suffix}); clients that took that build would refuse this one as a rollback");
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
        if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long last) && last >= 0) return last;
        throw new ToolException($"the sequence file {path} holds \"{text}\", expected the last sequence issued as a number; fix it by hand rather than start again from 1, or clients refuse the next builds");
    }
}
