/*
 * Turns the command line into a PlayerRun and the outcome into an exit code: 2 for bad options, 1
 * for the failures listed in the last catch, 0 for the help text, otherwise what Run returns.
 */
namespace Player;

public static class Program
{
    public static int Main(string[] args)
    {
        PlayerOptions options;
        try
        {
            options = PlayerOptions.Parse(args);
        }
        catch (PlayerOptionsException e)
        {
            Console.Error.WriteLine($"player: {e.Message}");
            Console.Error.WriteLine("run with --help to see the options");
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(PlayerOptions.Usage);
            return 0;
        }
        // Options can also be rejected this late, and that still exits with 2 rather than 1.
        try
        {
            return new PlayerRun(options).Run();
        }
        catch (PlayerOptionsException e)
        {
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
