using System.Buffers;

namespace TestSupport;

/// <summary>
/// The reference: one HttpClient, 8 parallel streamed downloads into files with a 1 MiB buffer, nothing verified.
/// Its files are made with FileMode.Create, which truncates them after opening, so ext4 flushes each to disk when it
/// is closed; with newFiles they are made new instead, as the content system makes its partial files. With sha256
/// each body is also hashed as it streams, the work a verifying downloader cannot leave out.
/// </summary>
public static class BareDownloader
{
    public static async Task RunAsync(HttpClient client, IReadOnlyList<string> urls, string folder, bool newFiles, int parallel = 8, bool sha256 = false)
    {
        Directory.CreateDirectory(folder);
        using var slots = new SemaphoreSlim(parallel);
        await Task.WhenAll(urls.Select(async url =>
        {
            await slots.WaitAsync();
            try
            {
                using var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead);
                response.EnsureSuccessStatusCode();
                await using var body = await response.Content.ReadAsStreamAsync();
                var mode = newFiles ? FileMode.CreateNew : FileMode.Create;
                await using var file = new FileStream(Path.Combine(folder, Path.GetFileName(url)), mode, FileAccess.Write, FileShare.None, 0, FileOptions.Asynchronous);
                byte[] buffer = ArrayPool<byte>.Shared.Rent(1 << 20);
                using var hash = sha256 ? System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256) : null;
                try
                {
                    int n;
                    while ((n = await body.ReadAsync(buffer.AsMemory(0, 1 << 20))) > 0)
                    {
                        hash?.AppendData(buffer, 0, n);
                        await file.WriteAsync(buffer.AsMemory(0, n));
                    }
                    hash?.GetHashAndReset();
                }
                finally
                {
                    ArrayPool<byte>.Shared.Return(buffer);
                }
            }
            finally
            {
                slots.Release();
            }
        }));
    }
}
