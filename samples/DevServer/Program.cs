/*
 * Runs the development server as a console program: arguments become options, the options start a
 * host, and the process then waits for SIGINT or SIGTERM. The exit code tells a script how it
 * ended: 2 when the options or the start raise an ArgumentException, 1 when the start raises an
 * IOException, 0 after a requested stop. Error texts go to standard error, apart from the normal
 * output.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.Runtime.InteropServices;

namespace DevServer;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        ParseResult line = DevServerCommandLine.Command.Parse(args);
        // --help and --version print and end here
        if (line.Action is not null and not ParseErrorAction) return line.Invoke();
        DevServerOptions options;
        try
        {
            (options, bool quiet) = DevServerCommandLine.From(line);
            if (!quiet) options.RequestLog = Console.WriteLine;
            // A folder given on the command line wins; the sample folder fills in only for null.
            options.PolicyRoot ??= DevServerOptions.SamplePolicyRoot;
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"DevServer: {e.Message}");
            Console.Error.WriteLine("run with --help to see the options");
            return 2;
        }

        DevServerHost server;
        try
        {
            server = await DevServerHost.StartAsync(options);
        }
        catch (ArgumentException e)
        {
            // the command line checked every value; a folder can still be gone by the time the server starts
            Console.Error.WriteLine($"DevServer: {e.Message}");
            return 2;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"DevServer: {e.Message}");
            return 1;
        }

        await using (server)
        {
            Console.WriteLine($"DevServer listening on {server.BaseUrl}");
            Console.WriteLine($"  server information: POST {server.BaseUrl}/web/GetIOSServerInfo.do");
            if (options.ContentRoot != null) Console.WriteLine($"  content: {options.ContentRoot} at {server.BaseUrl}{server.ContentPathPrefix}");
            if (options.PolicyRoot != null) Console.WriteLine($"  policy pages: {options.PolicyRoot} at {server.BaseUrl}{DevServerHost.PolicyPathPrefix}");
            Console.WriteLine("Press Ctrl+C to stop.");

            // Both handlers complete this one source. Cancel = true suppresses the default
            // termination, so the await returns, the server is disposed and Main reaches its 0.
            // TrySetResult lets a second signal pass quietly where SetResult would throw.
            var stop = new TaskCompletionSource();
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, context => { context.Cancel = true; stop.TrySetResult(); });
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => { context.Cancel = true; stop.TrySetResult(); });
            await stop.Task;
        }
        return 0;
    }
}
