/*
 * Checks the command lines of the player, the development server and the content tool by calling
 * their entry points inside the test process. Run swaps the process-wide console writers to
 * capture output, so these tests depend on parallel running being off for the assembly. The README
 * check takes another path: RootOf picks the command tree, HelpRows prints and parses its help,
 * and the rows are compared with the Markdown table.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.Text.RegularExpressions;
using DevServer;

namespace Player.Tests;

/// <summary>The three programs' command lines: help, version and unknown options, and the README tables that document them.</summary>
public sealed class CommandLineTests
{
    /// <summary>
    /// A row holds the program, its arguments joined by '|', the exit code and a text the output
    /// must contain. "--frames|x" becomes the two arguments --frames and x.
    /// </summary>
    public static TheoryData<string, string, int, string> Lines => new()
    {
        { "player", "--help", 0, "--exit-when-entered" },
        { "player", "-h", 0, "--no-server" },
        { "player", "--fullscreen", 2, "unknown option --fullscreen" },
        { "player", "--frames|x", 2, "--frames \"x\" is not valid" },
        { "server", "--help", 0, "--prefix <PATH>" },
        { "server", "--verbose", 2, "unknown argument \"--verbose\"" },
        { "server", "--port|x", 2, "DevServer: --port \"x\" is not a port number" },
        { "server", "--content|no/such/folder", 2, "DevServer: --content \"no/such/folder\": no such folder" },
        { "content", "--help", 0, "keygen <PRIVATE_KEY_FILE>" },
        { "content", "build|--help", 0, "--cache-folder <NAME>" },
        { "content", "frob", 2, "unknown command \"frob\"" },
        { "content", "keygen|k.pem|--strong", 2, "unknown option --strong" },
        { "content", "", 2, "no command given" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Help_exits_0_and_a_bad_line_exits_2_naming_what_is_wrong(string program, string line, int exitCode, string expected)
    {
        // Splitting an empty string would give one empty argument, so the "no command given" case
        // passes an empty array instead.
        var (code, output, error) = Run(program, line.Length == 0 ? [] : line.Split('|'));

        Assert.Equal(exitCode, code);
        // Help is expected on standard output and complaints on standard error, so the expected
        // exit code also chooses the stream to search.
        Assert.Contains(expected, exitCode == 0 ? output : error);
    }

    [Theory]
    [InlineData("player")]
    [InlineData("server")]
    [InlineData("content")]
    public void Version_prints_the_programs_version(string program)
    {
        var (code, output, _) = Run(program, ["--version"]);

        Assert.Equal(0, code);
        // Only the start is anchored, so a suffix after the three numbers is accepted.
        Assert.Matches(@"^\d+\.\d+\.\d+", output);
    }

    public static TheoryData<string, string> Documented => new()
    {
        { "README.md", "player" },
        { "README.md", "server" },
        { "ContentTool.md", "content" },
        { "ContentTool.md", "content build" },
        { "ContentTool.md", "content keygen" },
    };

    [Theory]
    [MemberData(nameof(Documented))]
    public void The_readme_tables_are_what_help_prints(string readme, string command)
    {
        string[] lines = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "readme", readme));
        // A '|' in the first column is escaped as the README must do it, since a bare one would
        // end the table cell.
        string[] rows = HelpRows(command).Select(r => $"| `{r.First.Replace("|", "\\|", StringComparison.Ordinal)}` | {r.Second} |").ToArray();

        // The table is found by its first row, not by a heading. An index above 0 means the row
        // exists and has a line before it, which the separator check reads.
        int first = Array.IndexOf(lines, rows[0]);
        Assert.True(first > 0, $"{readme} has no row \"{rows[0]}\"; the table should read:\n{string.Join('\n', rows)}");
        Assert.Equal("|---|---|", lines[first - 1]);
        // Takes the unbroken run of table lines, so a missing, extra or reordered row fails as
        // well as a changed one.
        Assert.Equal(rows, lines.Skip(first).TakeWhile(l => l.StartsWith('|')));
    }

    private static RootCommand RootOf(string program) => program switch
    {
        "player" => PlayerOptions.Command,
        "server" => DevServerCommandLine.Command,
        _ => ContentTool.Program.Command,
    };

    /// <summary>The rows --help prints for a command, as (first column, second column), in its order.</summary>
    private static IEnumerable<(string First, string Second)> HelpRows(string command)
    {
        // The first word picks the program and the rest a subcommand: "content build" parses build
        // --help on the content tool's root.
        string[] words = command.Split(' ');
        var root = RootOf(words[0]);
        // one row a line, however long
        ((HelpAction)root.Options.OfType<HelpOption>().Single().Action!).MaxWidth = 1000;
        var text = new StringWriter();
        root.Parse([.. words.Skip(1), "--help"]).Invoke(new InvocationConfiguration { Output = text });
        string? section = null;
        foreach (string line in text.ToString().Split('\n'))
        {
            // An unindented line opens a section and an indented one is a row in it. The or
            // patterns all belong to the is test, so blank lines are skipped in all three
            // sections.
            if (line.Length > 0 && !line.StartsWith(' ')) section = line;
            else if (section is "Arguments:" or "Options:" or "Commands:" && line.Trim().Length > 0)
            {
                // Columns are separated by two or more spaces, so the single space in "--prefix
                // <PATH>" stays inside the first column. A row without a description gives an
                // empty second column.
                string[] columns = Regex.Split(line.Trim(), " {2,}");
                yield return (columns[0], columns.Length > 1 ? columns[1] : "");
            }
        }
    }

    private static (int Code, string Output, string Error) Run(string program, string[] args)
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        // The finally block puts these back even when a program throws; otherwise later tests
        // would go on writing into this call's buffers.
        var (savedOutput, savedError) = (Console.Out, Console.Error);
        Console.SetOut(output);
        Console.SetError(error);
        try
        {
            // The server's Main is asynchronous and is waited for here, so its output is complete
            // before the buffers are read.
            int code = program switch
            {
                "player" => Program.Main(args),
                "server" => DevServer.Program.Main(args).GetAwaiter().GetResult(),
                _ => ContentTool.Program.Main(args),
            };
            return (code, output.ToString(), error.ToString());
        }
        finally
        {
            Console.SetOut(savedOutput);
            Console.SetError(savedError);
        }
    }
}
