/*
 * Checks how VerifiedBundles reads its record file back. Tests write the file by hand, open it
 * through Load, and compare what Holds answers and what the file then contains. A line starting
 * with "+" adds a bundle with its hash and size, one starting with "-" removes it, and later lines
 * override earlier ones.
 */
using System.Globalization;
using System.Text;

namespace Engine.Tests.Content;

/// <summary>The cache's record of verified bundles read back by a later run: what it holds, and when it is written again.</summary>
public sealed class VerifiedBundlesTests : IDisposable
{
    /// <summary>
    /// Each is 64 characters long. The final "f" in HashC matters: digits alone would equal their
    /// own upper-case form and defeat the check that case counts.
    /// </summary>
    private static readonly string HashA = new('a', 64), HashB = new('b', 64), HashC = new string('0', 63) + "f";

    private readonly TempFolder root = new("verified-");

    private string FilePath => root.Combine("catalogs", VerifiedBundles.FileName);

    public void Dispose() => root.Dispose();

    // the record's text; what it holds after a restart (name -> hash, size); whether the restart writes it again
    public static TheoryData<string, string[], bool> Records => new()
    {
        { $"+a.bundle {HashA} 10\n+b.bundle {HashB} 20\n-a.bundle\n+a.bundle {HashC} 30\n", [$"a.bundle {HashC} 30", $"b.bundle {HashB} 20"], false },
        { $"\uFEFF+a.bundle {HashA} 10\n\n\n+b b.bundle {HashB} 20\n", [$"a.bundle {HashA} 10"], true },
        { $"+a.bundle {HashA} 10\n+b.bundle {HashB} 2", [$"a.bundle {HashA} 10", $"b.bundle {HashB} 2"], true },
        { $"+a.bundle {HashA} 10\n+b.bundle {HashB}", [$"a.bundle {HashA} 10"], true },
        { $"+a.bundle {HashA.ToUpperInvariant()} 10\n+b.bundle {HashB} 20\n", [], true },
        { $"+a.bundle {HashA} -1\n", [], true },
        { $"+a.bundle {HashA} 99999999999999999999\n", [], true },
        { $"+a/b.bundle {HashA} 10\n", [], true },
        { $"+a.bundle {HashA} 10 extra\n", [], true },
        { $"-a/b\n", [], true },
        { $"+sé.bundle {HashA} 10\n", [$"sé.bundle {HashA} 10"], false },
        { "", [], false },
    };

    /// <summary>
    /// Reading stops at the first bad line and keeps what came before. An upper-case hash in line
    /// one therefore leaves nothing held, although the line for b.bundle after it is well formed. A
    /// name with a space, a negative size and a size too large for a long are bad in the same way.
    /// A last line without its newline still counts, but causes a rewrite.
    /// </summary>
    [Theory]
    [MemberData(nameof(Records))]
    public void A_restart_holds_what_the_record_says_up_to_its_first_unreadable_line(string text, string[] held, bool rewritten)
    {
        Directory.CreateDirectory(root.Combine("catalogs"));
        // No byte order mark is written here, so the only row that has one is the row that spells
        // it out.
        File.WriteAllText(FilePath, text, new UTF8Encoding(false));
        var before = File.ReadAllBytes(FilePath);

        using var record = Load();

        foreach (string entry in held)
        {
            var (name, hash, size) = Parts(entry);
            Assert.True(record.Holds(name, hash, size), entry);
            Assert.False(record.Holds(name, hash, size + 1));
            // Picks a well-formed hash that differs from the held one; name, hash and size must
            // all match.
            Assert.False(record.Holds(name, HashA == hash ? HashB : HashA, size));
            Assert.False(record.Holds(name, hash.ToUpperInvariant(), size));
        }
        Assert.False(record.Holds("unknown.bundle", HashA, 10));
        // The record is still open here, so any rewrite has already happened during Load. Lines
        // are sorted because their order in a rewritten file is not checked.
        if (!rewritten) Assert.Equal(before, File.ReadAllBytes(FilePath));
        else Assert.Equal(held.Select(e => "+" + e).Order(), File.ReadAllLines(FilePath).Order());
    }

    [Fact]
    public void A_record_longer_than_one_read_is_held_whole_and_one_mostly_of_removals_is_written_again_short()
    {
        var text = new StringBuilder();
        for (int i = 0; i < 3000; i++) text.Append(CultureInfo.InvariantCulture, $"+pad{i:D4}_of_a_long_record.bundle {HashA} {i}\n");
        for (int i = 0; i < 2990; i++) text.Append(CultureInfo.InvariantCulture, $"-pad{i:D4}_of_a_long_record.bundle\n");
        Directory.CreateDirectory(root.Combine("catalogs"));
        File.WriteAllText(FilePath, text.ToString());
        // The text comes to about 406,000 characters against the 262,144 required here, so
        // shortening the names or the counts could defeat the test.
        Assert.True(text.Length > 4 << 16, "the record fits one read");

        using (var record = Load())
        {
            Assert.True(record.Holds("pad2999_of_a_long_record.bundle", HashA, 2999));
            Assert.False(record.Holds("pad0000_of_a_long_record.bundle", HashA, 0));
            record.Add("new.bundle", HashB, 5);
            record.Drop("pad2990_of_a_long_record.bundle");
        }

        // Loading cuts the file down to the ten survivors, 2990 to 2999. Add and Drop then append
        // one line each, which makes 12.
        Assert.Equal(12, File.ReadAllLines(FilePath).Length);
        using var again = Load();
        Assert.True(again.Holds("new.bundle", HashB, 5));
        Assert.False(again.Holds("pad2990_of_a_long_record.bundle", HashA, 2990));
        Assert.True(again.Holds("pad2991_of_a_long_record.bundle", HashA, 2991));
    }

    /// <summary>
    /// The constructor alone reads nothing that the tests rely on; Load has to follow before Holds
    /// is asked.
    /// </summary>
    private VerifiedBundles Load()
    {
        var record = new VerifiedBundles(new BundleCache(root.Path));
        record.Load();
        return record;
    }

    private static (string Name, string Hash, long Size) Parts(string entry)
    {
        var parts = entry.Split(' ');
        return (parts[0], parts[1], long.Parse(parts[2], CultureInfo.InvariantCulture));
    }
}
