using StbImageWriteSharp;

namespace Engine.Render;

/// <summary>Writes 8-bit RGBA pixels as a PNG file.</summary>
internal static class PngWriter
{
    /// <summary>Writes through a temporary file beside the target, so a failed write leaves no half file.</summary>
    public static void Write(string file, int width, int height, byte[] rgba)
    {
        string full = Path.GetFullPath(file);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        string temporary = full + ".partial";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary)) File.Delete(temporary);
        }
    }
}
