namespace Engine.Prefs;

/// <summary>
/// Key-value preferences of the running host, kept in one JSON file under the persistent-data path. Values set are
/// kept in memory; <see cref="Save"/> writes them, and the host saves what is left when it stops.
/// </summary>
public static class Preferences
{
    private static PreferenceStore Store => EngineHost.RequireCurrent().GetService(static host => new PreferenceStore(host));

    /// <summary>True when a value of any kind is stored under the key.</summary>
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>The text under the key; the fallback when there is none or the value is a number.</summary>
    public static string GetString(string key, string fallback = "") => Store.GetString(key, fallback);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>The number under the key; the fallback when there is none or the value is text.</summary>
    public static int GetInt(string key, int fallback = 0) => Store.GetInt(key, fallback);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes the values to disk in the background, atomically; the frame loop does not wait.</summary>
    public static void Save() => Store.Save();
}
