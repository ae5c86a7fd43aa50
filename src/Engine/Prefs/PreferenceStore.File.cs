/*
 * Keeps the preference table in a JSON file. Save takes a snapshot under the gate and queues it
 * behind earlier writes, and Write puts it in a temporary file that then replaces the real one.
 * Load fills the table from the file, or leaves it empty and moves a damaged file aside. When Load
 * can neither read the file nor move it away, it clears CanSave, and Save then refuses, so the
 * file is not overwritten.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Engine.Logging;

namespace Engine.Prefs;

public sealed partial class PreferenceStore
{
    /// <summary>For tests: runs after the temporary file is flushed and before it replaces the file.</summary>
    internal Action? BeforeReplace { get; set; }

    private string TemporaryPath => FilePath + ".tmp";

    /// <summary>Writes the values to disk on a worker thread; the caller does not wait. A failure is logged, never thrown.</summary>
    public void Save()
    {
        // A store without a path lives in memory only, and saving it does nothing.
        if (FilePath == null) return;
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!CanSave)
        {
            host.Log.Write(LogLevel.Error, $"preferences are not saved: {FilePath} could not be read at start and is kept as it is");
            return;
        }
        // Snapshot, version and place in the queue are taken under one lock, so two saves cannot
        // queue in a different order from their snapshots.
        lock (gate)
        {
            byte[] json;
            try
            {
                json = Serialize();
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or OutOfMemoryException)
            {
                // IoStarted has not been called yet, so returning here owes the host no
                // IoFinished.
                host.Log.Write(LogLevel.Error, $"saving preferences to {FilePath} failed: they cannot be written as JSON ({e.Message}); the values stay in memory");
                return;
            }
            long version = changes;
            // Counted before queueing, so the host knows of the save while it still waits its
            // turn; the finally in Write gives the matching IoFinished.
            host.IoStarted();
            // Each write starts only after the one before has ended, so an older snapshot cannot
            // replace a newer one and no two writes share the temporary file.
            writes = writes.ContinueWith(_ => Write(json, version), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    private byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>();
        // Disposing the writer flushes its last bytes into the buffer, so the copy must be taken
        // after this block.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values)
            {
                // The cast relies on the table holding only int and string values.
                if (value is int number) writer.WriteNumber(key, number);
                else writer.WriteString(key, (string)value);
            }
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    // Runs on the worker; never throws, so one failed save does not stop the ones after it.
    private void Write(byte[] json, long version)
    {
        string path = FilePath!;
        string temporary = TemporaryPath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = Platform.LinkSafeFiles.CreateNew(temporary))
            {
                stream.Write(json);
                // Forced to disk before the rename, so the real name does not come to stand for
                // bytes still only in the system's cache. The stream must also be closed before
                // the move.
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke();
            File.Move(temporary, path, overwrite: true);
            // Reached only when the move worked. The count never goes back: with 7 saved,
            // finishing version 5 leaves 7.
            lock (gate) savedChanges = Math.Max(savedChanges, version);
        }
        catch (Exception e)
        {
            host.Log.Write(LogLevel.Error, $"saving preferences to {path} failed: {e.Message}; the values stay in memory and the next save writes them");
        }
        finally
        {
            host.IoFinished();
        }
    }

    private void Load()
    {
        // The single | below makes both link checks run even when the first already returns true,
        // so a link at the file is dealt with in either case.
        string path = FilePath!;
        // neither the file nor an unfinished save is read or written through a link
        if (RemovedLink(TemporaryPath) | RemovedLink(path)) return;
        if (File.Exists(TemporaryPath))
        {
            // a save that never reached its rename: the file itself still holds the last complete save
            try
            {
                File.Delete(TemporaryPath);
                host.Log.Write(LogLevel.Warning, $"an unfinished save of preferences left {TemporaryPath}; removed it and kept {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Loading goes on and saving stays allowed, since the next save tries again to
                // delete the leftover before writing its own.
                host.Log.Write(LogLevel.Warning, $"an unfinished save of preferences left {TemporaryPath}, which cannot be removed: {e.Message}");
            }
        }
        if (!File.Exists(path)) return;
        byte[] bytes;
        try
        {
            // The length is checked before reading, so an oversized file is not brought into
            // memory.
            long length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                MoveAside(path, $"it has {length} bytes, more than the {MaxFileBytes} a preferences file may have");
                return;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failed read says nothing against the contents, so the file is kept where it is and
            // saving is turned off.
            CanSave = false;
            host.Log.Write(LogLevel.Error, $"preferences file {path} cannot be read ({e.Message}); starting with empty preferences and leaving the file untouched");
            return;
        }
        string? problem = Parse(bytes, values);
        if (problem == null) return;
        // Parse may have stored values before it met the problem: {"a":1,"b":1.5} stores a and
        // then fails at b. A damaged file must leave nothing behind.
        values.Clear();
        MoveAside(path, problem);
    }

    // Reads the file's values into the table; gives what is wrong when the file is not a table of texts and integers.
    private static string? Parse(byte[] bytes, Dictionary<string, object> into)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return $"expected a JSON object of keys, found {document.RootElement.ValueKind}";
            // A repeated key keeps its last value: {"a":1,"a":2} gives 2.
            foreach (var property in document.RootElement.EnumerateObject())
            {
                // Numbers must fit an int exactly, so 1.5 and 2147483648 are refused, as are true,
                // null, arrays and nested objects.
                var value = property.Value;
                if (property.Name.Length > MaxKeyLength) return $"a key has {property.Name.Length} characters, more than the {MaxKeyLength} allowed";
                if (value.ValueKind == JsonValueKind.String)
                {
                    string text = value.GetString()!;
                    if (text.Length > MaxValueLength) return $"the value of \"{property.Name}\" has {text.Length} characters, more than the {MaxValueLength} a preference may hold";
                    into[property.Name] = text;
                }
                else if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number)) into[property.Name] = number;
                else return $"the value of \"{property.Name}\" is {value.GetRawText()}, expected text or a 32-bit integer";
            }
            return null;
        }
        catch (JsonException e)
        {
            return "not JSON: " + e.Message;
        }
        catch (InvalidOperationException e)
        {
            // a key or text that is not valid UTF-8, or a \u escape that is half a surrogate pair
            return "a key or text is not valid Unicode: " + e.Message;
        }
    }

    // A link where the preferences belong is taken away: what it points to is not the player's to read or replace.
    private bool RemovedLink(string path)
    {
        try
        {
            string? target = Platform.LinkSafeFiles.RemoveLink(path);
            if (target == null) return false;
            // True tells Load to stop, as nothing is left to read at the file's own path. A link
            // removed from the temporary path gives false, and the file is still loaded.
            bool file = path == FilePath;
            host.Log.Write(LogLevel.Warning, $"preferences: {Platform.LinkSafeFiles.Removed(path, target)}{(file ? "; starting with empty preferences" : "")}");
            return file;
        }
        catch (IOException e)
        {
            // The link is still there, so saving is turned off and the load ends, whichever of the
            // two paths it was.
            CanSave = false;
            host.Log.Write(LogLevel.Error, $"preferences: {e.Message}; starting with empty preferences and saving none");
            return true;
        }
    }

    private void MoveAside(string path, string problem)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string folder = Path.GetDirectoryName(path)!;
        string aside = Path.Combine(folder, $"preferences.damaged-{stamp}.json");
        // Files set aside within the same second are numbered from 2: if the name ending in 120000
        // is taken, the next ends in 120000-2.
        for (int n = 2; File.Exists(aside); n++) aside = Path.Combine(folder, $"preferences.damaged-{stamp}-{n}.json");
        try
        {
            // Moves without overwriting, so an earlier damaged file is kept. CanSave is left as it
            // was, and the next save can write a fresh file at the freed path.
            File.Move(path, aside);
            host.Log.Write(LogLevel.Error, $"preferences file {path} is damaged ({problem}); moved it to {aside} and starting with empty preferences");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The damaged file is still in place, and a save would replace it.
            CanSave = false;
            host.Log.Write(LogLevel.Error, $"preferences file {path} is damaged ({problem}) and cannot be moved aside ({e.Message}); starting with empty preferences and leaving the file untouched");
        }
    }
}
