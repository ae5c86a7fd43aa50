/*
 * Reads the arguments with the quick reader, falls back to the full parser when that returns
 * false, then runs the player and returns the process exit code.
 */
using System.CommandLine;
using System.CommandLine.Invocation;

namespace Player;

public static class Program
{
    public static int Main(string[] args)
    {
        PlayerOptions? options;
        try
        {
            if (!PlayerOptions.TryParseCommon(args, out options))
            {
                // Starts again from the raw arguments. A parse error's action is not invoked, so
                // From turns it into the exception caught below.
                ParseResult line = PlayerOptions.Command.Parse(args);
                // --help and --version print and end here
                if (line.Action is not null and not ParseErrorAction) return line.Invoke();
                options = PlayerOptions.From(line);
            }
        }
        catch (PlayerOptionsException e)
        {
            Console.Error.WriteLine($"player: {e.Message}");
            Console.Error.WriteLine("run with --help to see the options");
            return 2;
        }
        try
        {
            return new PlayerRun(options).Run();
        }
        catch (PlayerOptionsException e)
        {
            // Ends with 2 like a bad line, but without the hint to --help.
            Console.Error.WriteLine($"player: {e.Message}");
            return 2;
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or InvalidDataException or UnauthorizedAccessException or DllNotFoundException)
        {
            Console.Error.WriteLine($"player: {e.Message}");
            return 1;
        }
    }
}
