namespace DevServer;

/// <summary>How a <see cref="DevServerHost"/> is set up.</summary>
public sealed class DevServerOptions
{
    /// <summary>The port the app package's configuration and the launcher's built-in settings name for the development server.</summary>
    public const int DefaultPort = 8480;

    /// <summary>The loopback port to listen on; 0 takes any free one.</summary>
    public int Port { get; set; }

    /// <summary>The content root: its files are served below <see cref="ContentPathPrefix"/> (platform folder, then file); none serves no content.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>The path the content root is served under (the content path of the launcher's configuration); starts and ends with "/".</summary>
    public string ContentPathPrefix { get; set; } = "/web/resources/mist/";

    /// <summary>The sample policy pages that ship beside the program (the four documents of the consent dialog).</summary>
    public static string SamplePolicyRoot => Path.Combine(AppContext.BaseDirectory, "policy");

    /// <summary>The folder of the policy pages, served under "/tarn/html/"; none serves no pages.</summary>
    public string? PolicyRoot { get; set; }

    /// <summary>The first server-information reply; none answers <see cref="ServerInfoReply.For"/> the server's own address.</summary>
    public ServerInfoReply? Reply { get; set; }

    /// <summary>Receives one line per request answered (method, path, status, bytes); none logs nothing.</summary>
    public Action<string>? RequestLog { get; set; }
}
