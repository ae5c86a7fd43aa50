/*
 * Checks the preference store through the static Preferences calls, with a real engine host and a
 * real file in a temporary folder. A test plays several program runs by starting and disposing
 * hosts one after another over the same folder: the start reads the file, Save begins a write, and
 * the stop writes what is still unsaved. Where timing or failure matters, the test takes the store
 * from the host and uses Flush to wait for the write, or BeforeReplace to block or break it just
 * before the new file takes the old one's place.
 */
using Engine.Prefs;

namespace Engine.Tests.Prefs;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// The file the store is expected to use; tests also write it themselves before a start to
    /// plant damaged content.
    /// </summary>
    private string PreferencesFile => temp.Combine(PreferenceStore.FileName);

    /// <summary>
    /// Each host gets the same folder, so a second one in a test sees what the first left behind.
    /// Kept log lines are what host.Capture searches. Preferences finds the running host by itself,
    /// so the tests need not pass it on.
    /// </summary>
    private EngineHost StartHost() =>
        new EngineHost(new EngineHostOptions { KeepLogLines = true, App = new AppSettings { PersistentDataPath = temp.Path } }).Start();

    /// <summary>
    /// Yields the store that Preferences itself works on, so a BeforeReplace hook set here also
    /// takes effect on Preferences.Save.
    /// </summary>
    private static PreferenceStore StoreOf(EngineHost host) => host.GetService(static h => new PreferenceStore(h));

    [Fact]
    public void Values_are_kept_by_key_and_kind()
    {
        using var host = StartHost();

        Preferences.SetString("AgreeYinSiFlag", "1");
        Preferences.SetInt("launches", 3);
        Preferences.SetString("replaced", "text");
        // A key holds one value of one kind: the number pushes the text out, and asking for text
        // afterwards gives the fallback.
        Preferences.SetInt("replaced", 7);

        Assert.True(Preferences.HasKey("AgreeYinSiFlag"));
        Assert.Equal("1", Preferences.GetString("AgreeYinSiFlag", "0"));
        Assert.Equal(3, Preferences.GetInt("launches"));
        Assert.Equal(7, Preferences.GetInt("replaced"));
        Assert.Equal("fallback", Preferences.GetString("replaced", "fallback")); // a number is not text
        Assert.Equal(-1, Preferences.GetInt("AgreeYinSiFlag", -1)); // nor text a number
        Assert.Equal("0", Preferences.GetString("absent", "0"));
        Assert.Equal("", Preferences.GetString("absent"));
        Assert.False(Preferences.HasKey("absent"));

        Preferences.DeleteKey("launches");
        // Deleting a key that does not exist must pass quietly.
        Preferences.DeleteKey("never there");
        Assert.False(Preferences.HasKey("launches"));
        Preferences.DeleteAll();
        Assert.False(Preferences.HasKey("AgreeYinSiFlag"));
        Assert.Throws<ArgumentNullException>(() => Preferences.SetString(null!, "x"));
        Assert.Throws<ArgumentNullException>(() => Preferences.SetString("key", null!));
    }

    [Fact]
    public void Saved_values_are_there_for_the_next_run_and_unsaved_ones_are_saved_when_the_host_stops()
    {
        const string catalogs = "{\"catalogs\":[\"remoteCatlog/catalog_1.json\"]}";
        // The block ends the first run before the next host starts, since the stop is what writes
        // the last two changes.
        using (var host = StartHost())
        {
            Preferences.SetString("DownloadCatalogsKey", catalogs);
            Preferences.SetString("名字", "迷雾 \"quoted\"\n");
            // The lowest int must survive the first save. It is deleted after that save, so its
            // absence in the next run shows that the stop also writes deletions.
            Preferences.SetInt("negative", int.MinValue);
            Preferences.Save();
            // Save only begins the write; the file can be relied on once Flush has returned.
            StoreOf(host).Flush();
            Assert.True(File.Exists(PreferencesFile));

            Preferences.SetString("AgreeYinSiFlag", "1"); // no save: the stop writes it
            Preferences.DeleteKey("negative");
        }

        using (StartHost())
        {
            Assert.Equal(catalogs, Preferences.GetString("DownloadCatalogsKey"));
            Assert.Equal("迷雾 \"quoted\"\n", Preferences.GetString("名字"));
            Assert.Equal("1", Preferences.GetString("AgreeYinSiFlag"));
            Assert.False(Preferences.HasKey("negative"));
        }

        // Neither a temporary file nor a damaged copy may stay behind after clean runs.
        Assert.Equal(new[] { PreferencesFile }, Directory.GetFiles(temp.Path));
    }

    [Fact]
    public void A_save_does_not_hold_up_the_frame_and_paces_the_headless_clock()
    {
        using var host = StartHost();
        var store = StoreOf(host);
        var gate = new ManualResetEventSlim();
        // Holds the write just before the file is put in place. The time limit keeps a failing
        // test from blocking the writer for good.
        store.BeforeReplace = () => gate.Wait(TimeSpan.FromSeconds(20));
        Preferences.SetInt("x", 1);

        Preferences.Save();
        // An unfinished save counts as pending I/O, which is how the host knows to wait for it.
        Assert.Equal(1, host.PendingIo);
        // The frame must complete while the write is still held; if Save or Step waited for the
        // disk, the file would exist by the next line.
        host.Step();
        Assert.False(File.Exists(PreferencesFile));

        gate.Set();
        // The count falls back to zero only through the host's own running, so the test drives it
        // until then.
        Assert.True(host.RunUntil(() => host.PendingIo == 0, 20000));
        store.Flush();
        Assert.True(File.Exists(PreferencesFile));
    }

    [Fact]
    public void A_crash_between_writing_and_renaming_leaves_the_last_complete_save()
    {
        using (var host = StartHost())
        {
            Preferences.SetString("AgreeYinSiFlag", "1");
            Preferences.Save();
            var store = StoreOf(host);
            store.Flush();

            // From here each write gets as far as the temporary file and fails before the rename,
            // so the file saved above stays untouched.
            store.BeforeReplace = () => throw new IOException("simulated crash before the rename");
            Preferences.SetString("AgreeYinSiFlag", "0");
            Preferences.SetString("DownloadCatalogsKey", "{\"catalogs\":[]}");
            Preferences.Save();
            store.Flush();

            Assert.True(File.Exists(PreferencesFile + ".tmp"));
            // Flush does not throw the failure; it appears as a single error in the log.
            Assert.Contains("simulated crash", Assert.Single(host.Capture.Messages(LogLevel.Error)));
        } // the save at stop crashes the same way

        using (var host = StartHost())
        {
            // The old "1" comes back, not the "0" from the temporary file: an unfinished save is
            // never read, only removed with a warning.
            Assert.Equal("1", Preferences.GetString("AgreeYinSiFlag"));
            Assert.False(Preferences.HasKey("DownloadCatalogsKey"));
            Assert.False(File.Exists(PreferencesFile + ".tmp"));
            Assert.True(host.Capture.Contains("unfinished save", LogLevel.Warning));
        }
    }

    [Fact]
    public void A_failed_save_keeps_the_values_and_the_next_save_writes_them()
    {
        using (var host = StartHost())
        {
            var store = StoreOf(host);
            int failures = 1;
            store.BeforeReplace = () =>
            {
                // The first call compares 1 with 0 and throws, leaving 0; the second compares 0
                // with 0 and lets the write through.
                if (failures-- > 0) throw new IOException("disk full");
            };
            Preferences.SetString("k", "v");
            Preferences.Save();
            store.Flush();
            // A failed write must not cost the value in memory, since that is what the next save
            // writes.
            Assert.Equal("v", Preferences.GetString("k"));
            Assert.True(host.Capture.Contains("disk full", LogLevel.Error));
        } // nothing was saved, so the stop saves again, and that works

        using (StartHost()) Assert.Equal("v", Preferences.GetString("k"));
    }

    /// <summary>
    /// Pairs of file content and the text the error must carry. Broken syntax is reported as such,
    /// while a value of the wrong kind is reported by its key: 1.5 is no integer, and 4294967296 is
    /// 2 to the power of 32, too large for an int.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "{\"AgreeYinSiFlag\": \"1\"", "not JSON" },
        { "", "not JSON" },
        { "[\"AgreeYinSiFlag\"]", "expected a JSON object" },
        { "{\"ratio\": 1.5}", "\"ratio\"" },
        { "{\"nested\": {\"a\": 1}}", "\"nested\"" },
        { "{\"big\": 4294967296}", "\"big\"" },
        { "\u0000\u0000\u0000", "not JSON" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_reported_and_the_program_starts_empty(string content, string reason)
    {
        // Written without a byte order mark, so the file holds exactly the row's content and the
        // empty row gives a file of zero bytes.
        File.WriteAllText(PreferencesFile, content, new UTF8Encoding(false));

        using (var host = StartHost())
        {
            Assert.False(Preferences.HasKey("AgreeYinSiFlag"));

            // The file is renamed and not deleted, so the user's data can still be recovered; the
            // error must name both paths.
            string aside = Assert.Single(Directory.GetFiles(temp.Path, "preferences.damaged-*.json"));
            Assert.Matches(@"preferences\.damaged-\d{8}-\d{6}\.json$", aside);
            Assert.Equal(content, File.ReadAllText(aside));
            Assert.False(File.Exists(PreferencesFile));
            string error = Assert.Single(host.Capture.Messages(LogLevel.Error));
            Assert.Contains(PreferencesFile, error);
            Assert.Contains(aside, error);
            Assert.Contains(reason, error);

            // Setting a value after the damage shows that the store still saves: the stop writes a
            // new file, which the next start reads.
            Preferences.SetString("AgreeYinSiFlag", "1");
        }

        using (StartHost()) Assert.Equal("1", Preferences.GetString("AgreeYinSiFlag"));
        // The second start found a good file, so no further copy was moved aside.
        Assert.Single(Directory.GetFiles(temp.Path, "preferences.damaged-*.json"));
    }

    [Theory]
    [InlineData(new byte[] { 0x7B, 0x22, 0x6B, 0x22, 0x3A, 0x22, 0xC3, 0x28, 0x22, 0x7D })] // {"k":"<bad UTF-8>"}
    [InlineData(new byte[] { 0x7B, 0x22, 0xFF, 0x22, 0x3A, 0x31, 0x7D })] // a key of bad UTF-8
    [InlineData(new byte[] { 0x7B, 0x22, 0x6B, 0x22, 0x3A, 0x22, 0x5C, 0x75, 0x64, 0x38, 0x30, 0x30, 0x22, 0x7D })] // {"k":"\ud800"}
    public void A_file_whose_texts_are_not_valid_unicode_is_moved_aside_instead_of_failing_the_start(byte[] content)
    {
        File.WriteAllBytes(PreferencesFile, content);

        using var host = StartHost();

        Assert.False(Preferences.HasKey("k"));
        string aside = Assert.Single(Directory.GetFiles(temp.Path, "preferences.damaged-*.json"));
        // Compared as bytes, because reading as text would replace the invalid sequences and hide
        // a change.
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Contains("not valid Unicode", Assert.Single(host.Capture.Messages(LogLevel.Error)));
    }

    [Fact]
    public void A_later_damaged_file_does_not_overwrite_an_earlier_one_moved_aside()
    {
        File.WriteAllText(PreferencesFile, "first damage");
        using (StartHost()) Assert.False(Preferences.HasKey("x"));
        // The names of moved files carry the time only to the second, so two quick starts can ask
        // for the same name; both contents must survive even then.
        File.WriteAllText(PreferencesFile, "second damage");
        using (StartHost()) Assert.False(Preferences.HasKey("x"));

        // Sorted because the order in which the folder lists its files is not guaranteed.
        var contents = Directory.GetFiles(temp.Path, "preferences.damaged-*.json").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "first damage", "second damage" }, contents);
    }

    [Fact]
    public void Without_a_persistent_data_path_values_live_in_memory_and_the_log_says_so()
    {
        using var host = new EngineHost(new EngineHostOptions { KeepLogLines = true }).Start();

        Preferences.SetString("k", "v");
        Preferences.Save();

        Assert.Equal("v", Preferences.GetString("k"));
        // A null path is how the store shows that it has no file; Save must then still return
        // without an error.
        Assert.Null(StoreOf(host).FilePath);
        Assert.True(host.Capture.Contains("kept in memory only", LogLevel.Warning));
    }

    [Fact]
    public void Preferences_need_a_running_host()
    {
        // No host is started in this test, so the static call has nothing to work on and must say
        // so instead of giving a default.
        var error = Assert.Throws<InvalidOperationException>(() => Preferences.HasKey("k"));
        Assert.Contains("no engine host is running", error.Message);
    }
}
