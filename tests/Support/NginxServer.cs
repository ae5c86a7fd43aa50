using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace TestSupport;

/// <summary>
/// Debian's nginx serving a folder on a loopback port, as a CDN serves content: ranges, If-Range and ETags are its
/// own. Started with a temporary prefix and configuration; its access log records status, Range, If-Range and bytes.
/// </summary>
public sealed class NginxServer : IDisposable
{
    private readonly Process process;
    private readonly string prefix;

    private NginxServer(Process process, string prefix, int port)
    {
        this.process = process;
        this.prefix = prefix;
        BaseUrl = "http://127.0.0.1:" + port;
    }

    public string BaseUrl { get; }

    /// <summary>The nginx program, or none when it is not installed.</summary>
    public static string? Program =>
        new[] { "/usr/sbin/nginx", "/usr/local/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists);

    /// <summary>
    /// Starts nginx on a free loopback port; extra directives go into the location that serves the folder. nginx
    /// cannot report a port it chose, so a port another process took in between is tried again with another.
    /// </summary>
    public static NginxServer Start(string root, string locationDirectives = "", int workers = 1)
    {
        string program = Program ?? throw new InvalidOperationException("nginx is not installed (apt-get install nginx)");
        for (int attempt = 1; ; attempt++)
        {
            string prefix = Path.Combine(Path.GetTempPath(), "nginx-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(prefix);
            int port = FreePort();
            var process = Process.Start(StartInfo(program, prefix, port, root, locationDirectives, workers))!;
            var server = new NginxServer(process, prefix, port);
            string? error = WaitUntilListening(process, prefix, port);
            if (error == null) return server;
            server.Dispose();
            if (attempt < 5 && error.Contains("Address already in use", StringComparison.Ordinal)) continue;
            throw new InvalidOperationException($"nginx did not start on 127.0.0.1:{port}: {error}");
        }
    }

    // nginx writes its pid file once its listening socket is bound: from then on the port is its own.
    private static string? WaitUntilListening(Process process, string prefix, int port)
    {
        var clock = Stopwatch.StartNew();
        while (!File.Exists(Path.Combine(prefix, "nginx.pid")) || !Accepts(port))
        {
            if (process.HasExited) return process.StandardError.ReadToEnd();
            if (clock.Elapsed > TimeSpan.FromSeconds(20)) return "it did not listen within 20 s";
            Thread.Sleep(20);
        }
        return process.HasExited ? process.StandardError.ReadToEnd() : null;
    }

    private static ProcessStartInfo StartInfo(string program, string prefix, int port, string root, string locationDirectives, int workers)
    {
        string user = Environment.UserName == "root" ? "user root root;" : "";
        File.WriteAllText(Path.Combine(prefix, "nginx.conf"), $$"""
            {{user}}
            worker_processes {{workers}};
            pid {{prefix}}/nginx.pid;
            error_log {{prefix}}/error.log warn;
            events { worker_connections 1024; }
            http {
                log_format content '$status "$http_range" "$http_if_range" $body_bytes_sent $uri';
                access_log {{prefix}}/access.log content;
                client_body_temp_path {{prefix}}/body;
                proxy_temp_path {{prefix}}/proxy;
                fastcgi_temp_path {{prefix}}/fastcgi;
                uwsgi_temp_path {{prefix}}/uwsgi;
                scgi_temp_path {{prefix}}/scgi;
                sendfile on;
                tcp_nopush on;
                keepalive_requests 100000;
                default_type application/octet-stream;
                server {
                    listen 127.0.0.1:{{port}};
                    root {{root}};
                    location / { {{locationDirectives}} }
                }
            }
            """);
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-p", prefix, "-c", Path.Combine(prefix, "nginx.conf"), "-g", "daemon off;" }) start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>The access log's lines so far: status, "Range", "If-Range", body bytes, path.</summary>
    public IReadOnlyList<string> AccessLog()
    {
        string path = Path.Combine(prefix, "access.log");
        if (!File.Exists(path)) return Array.Empty<string>();
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(10_000);
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
        try
        {
            Directory.Delete(prefix, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static bool Accepts(int port)
    {
        try
        {
            using var client = new TcpClient();
            client.Connect(IPAddress.Loopback, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
