/*
 * Runs the server as a console program: parses the arguments, starts the host, prints its
 * addresses and waits for a signal before disposing it. The exit code is 0 after a normal stop or
 * help, 1 when the server cannot start and 2 for bad arguments.
 */
using System.Runtime.InteropServices;

namespace DevServer;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (args is ["--help"] or ["-h"])
        {
            Console.WriteLine(DevServerCommandLine.Usage);
            return 0;
        }
        DevServerOptions options;
        try
        {
            (options, bool quiet) = DevServerCommandLine.Parse(args);
            if (!quiet) options.RequestLog = Console.WriteLine;
            // Applied after parsing so that --policy wins; a folder that doesn't exist is rejected
            // later by StartAsync, giving exit code 1.
            options.PolicyRoot ??= DevServerOptions.SamplePolicyRoot;
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(DevServerCommandLine.Usage);
            return 2;
        }

        DevServerHost server;
        try
        {
            server = await DevServerHost.StartAsync(options);
        }
        catch (Exception e) when (e is ArgumentException or IOException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        await using (server)
        {
            Console.WriteLine($"DevServer listening on {server.BaseUrl}");
            Console.WriteLine($"  server information: POST {server.BaseUrl}/web/GetIOSServerInfo.do");
            if (options.ContentRoot != null) Console.WriteLine($"  content: {Path.GetFullPath(options.ContentRoot)} at {server.BaseUrl}{server.ContentPathPrefix}");
            if (options.PolicyRoot != null) Console.WriteLine($"  policy pages: {Path.GetFullPath(options.PolicyRoot)} at {server.BaseUrl}{DevServerHost.PolicyPathPrefix}");
            Console.WriteLine("Press Ctrl+C to stop.");

            // Completed by whichever signal comes first; TrySetResult lets a repeated signal pass
            // without an exception.
            var stop = new TaskCompletionSource();
            // Cancel suppresses the default termination, so Main can resume and the await using
            // block can stop the server.
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, context => { context.Cancel = true; stop.TrySetResult(); });
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => { context.Cancel = true; stop.TrySetResult(); });
            await stop.Task;
        }
        return 0;
    }
}
