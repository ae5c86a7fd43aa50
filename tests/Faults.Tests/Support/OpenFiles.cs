namespace Faults.Tests.Support;

/// <summary>The process's open file handles, as Linux lists them; a run that leaks handles shows here.</summary>
internal static class OpenFiles
{
    /// <summary>The handles open now, or none where the system does not list them.</summary>
    public static int? Count() => Directory.Exists("/proc/self/fd") ? Directory.GetFiles("/proc/self/fd").Length : null;

    /// <summary>The handles open now that point under a folder.</summary>
    public static string[] Under(string folder)
    {
        if (!Directory.Exists("/proc/self/fd")) return [];
        var open = new List<string>();
        foreach (var link in Directory.GetFiles("/proc/self/fd"))
        {
            try
            {
                string? target = new FileInfo(link).LinkTarget;
                if (target != null && target.StartsWith(folder, StringComparison.Ordinal)) open.Add(target);
            }
            catch (IOException)
            {
                // closed while we looked
            }
        }
        return open.ToArray();
    }
}
