/*
 * Writes a damaged preferences file, opens a store on it and checks one of two endings. Either the
 * file is read and left untouched, and its values survive a save and a reload, or it is moved
 * aside unchanged and the store starts empty but able to save. One host serves the cases, so the
 * folder and the log are cleared before each.
 */
using Engine.Prefs;
using Faults.Tests.Fuzzing;

namespace Faults.Tests.BadInput;

/// <summary>The preferences file as a crash, a full disk or a hand edit leaves it, read at start-up.</summary>
public sealed class PreferencesFileFaults : IDisposable
{
    private const string Sample = """{"AgreeYinSiFlag":"1","DownloadCatalogsKey":"{\"catalogs\":[\"MainCatalog\"]}","volume":7}""";
    private readonly TempFolder data = new("prefs-faults-");
    private readonly EngineHost host;

    public PreferencesFileFaults()
    {
        host = new EngineHost(new EngineHostOptions { KeepLogLines = true, App = new AppSettings { PersistentDataPath = data.Path } }).Start();
    }

    public void Dispose()
    {
        // The host goes first because its data path lies in the folder deleted next.
        host.Dispose();
        data.Dispose();
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_byte_for_byte_and_the_launch_starts_with_empty_preferences()
    {
        var states = FuzzRun.Run(seed: 1101, random => JsonMutations.Apply(random, Sample), input =>
        {
            // Also removes the file set aside by an earlier case, which would otherwise break the
            // check for a single one below.
            data.Clear();
            string file = data.Combine(PreferenceStore.FileName);
            File.WriteAllBytes(file, input.Bytes);
            host.Capture.Clear();

            using var store = new PreferenceStore(host);

            var errors = host.Capture.Messages(LogLevel.Error);
            if (errors.Count == 0)
            {
                // read as it stands: the file is untouched, and what was read survives a save and a fresh read
                Assert.Equal(input.Bytes, File.ReadAllBytes(file));
                var read = Snapshot(store);
                store.SetString("probe", "1");
                store.Save();
                store.Flush();
                using var again = new PreferenceStore(host);
                Assert.Empty(host.Capture.Messages(LogLevel.Error));
                // Sorted again because the probe is appended last: with the undamaged sample it
                // belongs between "DownloadCatalogsKey" and "volume" in ordinal order.
                Assert.Equal(read.Append(new("probe", "1")).OrderBy(p => p.Key, StringComparer.Ordinal), Snapshot(again));
                return "read";
            }
            string line = Assert.Single(errors);
            Assert.Contains(file, line);
            Assert.Contains("damaged", line);
            Assert.False(File.Exists(file), "the damaged file was left in place");
            string aside = Assert.Single(Directory.GetFiles(data.Path, "preferences.damaged-*.json"));
            Assert.Contains(aside, line);
            Assert.Equal(input.Bytes, File.ReadAllBytes(aside));
            Assert.Empty(store.Keys);
            Assert.True(store.CanSave);
            return "kept aside";
        });

        Assert.True(states.ContainsKey("read") && states.ContainsKey("kept aside"), "the cases reached only one end: " + string.Join(", ", states.Keys));
    }

    /// <summary>
    /// Reads the store as sorted pairs without knowing the value types. GetString is given "\0" as
    /// its default; when that comes back, the key is taken as not being text and is read with
    /// GetInt instead. A stored text of exactly "\0" would be taken for a number too.
    /// </summary>
    private static KeyValuePair<string, object>[] Snapshot(PreferenceStore store) => store.Keys
        .Order(StringComparer.Ordinal)
        .Select(k => new KeyValuePair<string, object>(k, store.GetString(k, "\0") is var text && text != "\0" ? text : store.GetInt(k)))
        .ToArray();
}
