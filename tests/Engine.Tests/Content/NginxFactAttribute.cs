/*
 * Works out whether nginx is available and turns a failure into the reason for skipping a test.
 * FindOrInstall returns null when nginx is there, and each attribute copies any other result into
 * Skip.
 */
using System.Runtime.CompilerServices;
using System.Diagnostics;

namespace Engine.Tests.Content;

/// <summary>A test against Debian's nginx: it installs nginx when missing and it may, and is skipped only when it cannot.</summary>
public sealed class NginxFactAttribute : FactAttribute
{
    /// <summary>
    /// Lazy keeps the first result, null included, so apt-get runs at most once per process however
    /// many tests carry the attribute.
    /// </summary>
    private static readonly Lazy<string?> Missing = new(FindOrInstall);

    /// <summary>
    /// The compiler fills in both parameters where the attribute is applied, so the base class
    /// learns the test's own file and line.
    /// </summary>
    public NginxFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (Missing.Value is { } reason) Skip = reason;
    }

    private static string? FindOrInstall()
    {
        if (NginxServer.Program != null) return null;
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root" || !File.Exists("/usr/bin/apt-get"))
            return "nginx is not installed and cannot be installed here (needs root and apt-get: apt-get install nginx)";
        try
        {
            var start = new ProcessStartInfo("/usr/bin/apt-get") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "install", "-y", "-q", "nginx" }) start.ArgumentList.Add(a);
            // Together with -y this keeps the package setup from stopping to ask questions.
            start.Environment["DEBIAN_FRONTEND"] = "noninteractive";
            using var process = Process.Start(start)!;
            process.StandardOutput.ReadToEnd();
            string error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            // Success is judged by looking for the program again, not by the exit code; apt-get's
            // error text only explains a skip.
            return NginxServer.Program != null ? null : $"nginx could not be installed (apt-get install nginx: {error.Trim()})";
        }
        catch (Exception e) when (e is IOException or System.ComponentModel.Win32Exception)
        {
            return $"nginx could not be installed: {e.Message}";
        }
    }
}
