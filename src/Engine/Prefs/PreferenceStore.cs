using Engine.Logging;

namespace Engine.Prefs;

/// <summary>
/// The host's preferences: values in memory, saved atomically to one JSON file (a temporary file, flushed to disk,
/// renamed over the old one).
/// </summary>
/// <remarks>
/// Reads and writes of values are safe from any thread. Saves run one after another on a worker thread, in the order
/// they were asked for; <see cref="Flush"/> waits for them.
/// </remarks>
public sealed partial class PreferenceStore : IDisposable
{
    /// <summary>The file's name under the persistent-data path.</summary>
    public const string FileName = "preferences.json";

    /// <summary>The longest text a key may hold. Preferences are flags and short lists; a longer one is refused where it is set.</summary>
    public const int MaxValueLength = 1 << 20;

    /// <summary>The longest key.</summary>
    public const int MaxKeyLength = 1024;

    /// <summary>The largest file read at start; a larger one is kept aside as damaged, unread.</summary>
    public const long MaxFileBytes = 16L << 20;

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private readonly EngineHost host;
    private Task writes = Task.CompletedTask;
    private long changes;
    private long savedChanges;
    private bool disposed;

    /// <summary>Opens the store of the host's persistent-data path, reading the file when there is one.</summary>
    public PreferenceStore(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        this.host = host;
        string folder = host.App.PersistentDataPath;
        if (string.IsNullOrEmpty(folder))
        {
            host.Log.Write(LogLevel.Warning, "preferences are kept in memory only: the host has no persistent-data path (AppSettings.PersistentDataPath)");
            return;
        }
        FilePath = Path.Combine(Path.GetFullPath(folder), FileName);
        Load();
    }

    /// <summary>The file the values are saved to; none when they are kept in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>True when a save may replace the file; false after the file could not be read, so it is not lost.</summary>
    public bool CanSave { get; private set; } = true;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.ContainsKey(key);
    }

    public string GetString(string key, string fallback = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.TryGetValue(key, out var value) && value is string text ? text : fallback;
    }

    /// <summary>Stores a text; one longer than <see cref="MaxValueLength"/> is refused with an error naming the key.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length > MaxValueLength)
            throw new ArgumentException($"the preference \"{Shown(key)}\" is not stored: its value has {value.Length} characters, more than the {MaxValueLength} a preference may hold", nameof(value));
        Set(key, value);
    }

    public int GetInt(string key, int fallback = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.TryGetValue(key, out var value) && value is int number ? number : fallback;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Set(key, value);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.Remove(key)) changes++;
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count == 0) return;
            values.Clear();
            changes++;
        }
    }

    /// <summary>The keys stored, in no particular order.</summary>
    public IReadOnlyList<string> Keys
    {
        get { lock (gate) return values.Keys.ToArray(); }
    }

    private void Set(string key, object value)
    {
        if (key.Length > MaxKeyLength)
            throw new ArgumentException($"the preference \"{Shown(key)}\" is not stored: its key has {key.Length} characters, more than the {MaxKeyLength} allowed", nameof(key));
        lock (gate)
        {
            values[key] = value;
            changes++;
        }
    }

    // a key in a message, cut so that a refused key of megabytes does not become a log line of megabytes
    private static string Shown(string key) => key.Length <= 64 ? key : key[..64] + "…";

    /// <summary>Waits until every save asked for so far has been written or has failed.</summary>
    public void Flush()
    {
        Task pending;
        lock (gate) pending = writes;
        pending.Wait();
    }

    /// <summary>Saves what changed since the last save and waits for the writes; the host calls this when it stops.</summary>
    public void Dispose()
    {
        if (disposed) return;
        bool unsaved;
        lock (gate) unsaved = changes != savedChanges;
        if (unsaved) Save();
        Flush();
        disposed = true;
    }
}
