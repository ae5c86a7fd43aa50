using System.Globalization;
using Raylib_cs;

namespace BareWindow;

/// <summary>
/// Opens a 540 x 1170 multisampled window as the player does, draws one cleared frame (or FRAMES frames) and prints
/// the UTC time the first frame was presented, in the player's log format.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 1;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 1170, "Launcher");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("bare window: the window could not be opened (is DISPLAY set?)");
            return 1;
        }
        for (int i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
            if (i == 0) Console.WriteLine(DateTime.UtcNow.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " [Info] first frame drawn");
        }
        Raylib.CloseWindow();
        return 0;
    }
}
