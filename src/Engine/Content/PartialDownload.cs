using System.Text.Json;

namespace Engine.Content;

/// <summary>What a partial file was fetched from and the validator a resume must match (strong ETag or last-modified).</summary>
internal sealed class PartialDownload
{
    public string Url { get; set; } = "";

    public string? ETag { get; set; }

    public DateTimeOffset? LastModified { get; set; }

    public bool CanResume => ETag != null || LastModified != null;

    /// <summary>The record beside a partial file, or none when it is missing or unreadable.</summary>
    public static PartialDownload? Read(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            return JsonSerializer.Deserialize<PartialDownload>(File.ReadAllBytes(path), ContentJson.Options);
        }
        catch (JsonException)
        {
            return null;
        }
        catch (IOException)
        {
            return null;
        }
    }

    // not flushed to disk: a record lost in a crash only means the download starts over
    public void Write(string path) => ContentFiles.WriteAtomically(path, ContentJson.Write(this), durable: false);
}
