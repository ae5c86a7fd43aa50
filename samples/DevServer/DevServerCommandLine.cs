using System.Globalization;

namespace DevServer;

/// <summary>Reads the program's options: --port N, --content DIR, --prefix PATH, --policy DIR (default: the sample pages), --quiet.</summary>
public static class DevServerCommandLine
{
    public const string Usage = "usage: DevServer [--port N] [--content DIR] [--prefix /web/resources/NAME/] [--policy DIR] [--quiet]";

    /// <summary>The options the arguments give, and whether requests are logged.</summary>
    /// <exception cref="ArgumentException">An argument is unknown, lacks its value or has a bad one; the message names it.</exception>
    public static (DevServerOptions Options, bool Quiet) Parse(IReadOnlyList<string> args)
    {
        var options = new DevServerOptions();
        bool quiet = false;
        for (int i = 0; i < args.Count; i++)
        {
            string name = args[i];
            switch (name)
            {
                case "--port":
                    string port = ValueOf(args, ref i);
                    if (!int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number > 65535)
                        throw new ArgumentException($"--port \"{port}\" is not a port number (0 to 65535)");
                    options.Port = number;
                    break;
                case "--content":
                    options.ContentRoot = ValueOf(args, ref i);
                    break;
                case "--prefix":
                    options.ContentPathPrefix = ValueOf(args, ref i);
                    break;
                case "--policy":
                    options.PolicyRoot = ValueOf(args, ref i);
                    break;
                case "--quiet":
                    quiet = true;
                    break;
                default:
                    throw new ArgumentException($"unknown argument \"{name}\"");
            }
        }
        return (options, quiet);
    }

    private static string ValueOf(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            throw new ArgumentException($"{args[i]} needs a value");
        return args[++i];
    }
}
