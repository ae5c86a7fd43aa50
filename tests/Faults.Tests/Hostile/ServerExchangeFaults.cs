/*
 * Runs a FullLaunch against a HostileServer that either never completes its reply or answers with
 * an XML notice, and waits until RetryPromptForm is shown. The outcome is then read from the texts
 * on screen, the launcher's error flag, the captured log and the files on disk. Each test declares
 * the server before the launch; using declarations are disposed in reverse order, so the server
 * outlives the client that talks to it.
 */
using Engine.Text;

namespace Faults.Tests.Hostile;

/// <summary>
/// A game server that takes the connection and then misbehaves, met by a whole Android launch (no time-out of its
/// own): every case ends at the failure status and the retry prompt, with the heap bounded.
/// </summary>
public sealed class ServerExchangeFaults
{
    private const string FailedStatus = "取得服务器信息失败，请检查网络是否已经连接";
    private const string CheckNetwork = "请检查您的网络连接";

    // 600 KB of UTF-8
    private const int NoticeCharacters = (600 << 10) / 3;

    [Theory]
    [InlineData(HostileBehaviour.NeverAnswers)]
    [InlineData(HostileBehaviour.HeadersOneASecond)]
    [InlineData(HostileBehaviour.AnnouncesMoreThanItSends)]
    [InlineData(HostileBehaviour.EndlessBody)]
    public async Task A_server_that_never_finishes_its_reply_ends_in_the_retry_prompt(HostileBehaviour behaviour)
    {
        await using var server = new HostileServer(behaviour);
        var memory = new MemoryPeak();
        using var full = new FullLaunch(server.BaseUrl);

        Assert.True(full.RunUntil(() => memory.Sample() || full.Shown("RetryPromptForm") != null), "no retry prompt: " + string.Join("\n", full.Host.Capture.Messages()));

        Assert.True(full.Shows(CheckNetwork), "the prompt does not read " + CheckNetwork);
        Assert.True(full.Shows(FailedStatus), "the status does not read " + FailedStatus);
        Assert.Equal("GetJSInfoError", full.Launcher.View!.GetErrorFlg());
        // One request means the launch stopped at the prompt and did not ask the server again by
        // itself.
        Assert.Equal(1, server.Requests);
        memory.AssertBounded(behaviour.ToString());
        if (behaviour == HostileBehaviour.EndlessBody)
            Assert.True(server.BodyBytesSent < 64L << 20, $"the client read {server.BodyBytesSent >> 20} MB of an endless reply");
    }

    [Fact]
    public async Task A_notice_of_600_KB_is_shown_cut_and_the_glyph_cache_stays_within_its_size()
    {
        // NoticeCharacters is 614,400 / 3 = 204,800, because each of these characters takes three
        // bytes in UTF-8.
        await using var server = new HostileServer(HostileBehaviour.FixedBody, Reply(LongNotice(NoticeCharacters)));
        var memory = new MemoryPeak();
        string cacheFolder = "";
        // The data folder is known only inside the prepare callback, so the cache path is captured
        // there for the size check after the run.
        using var full = new FullLaunch(server.BaseUrl, prepare: (_, data) => cacheFolder = Path.Combine(data, "FontCache"));

        Assert.True(full.RunUntil(() => memory.Sample() || full.Shown("RetryPromptForm") != null), "no retry prompt: " + string.Join("\n", full.Host.Capture.Messages()));

        // The cut notice is recognised by its closing ellipsis; Single fails when no active text,
        // or more than one, ends that way.
        var shown = full.Host.Scene.FindComponents<SdfText>(includeInactive: false).Single(t => t.Text.EndsWith('…'));
        // The text without its ellipsis must be an exact prefix of the notice. With 300 characters
        // shown, the first 299 are compared.
        Assert.Equal(LongNotice(NoticeCharacters)[..(shown.Text.Length - 1)], shown.Text[..^1]);
        Assert.True(shown.Text.Length <= 300, $"the prompt shows {shown.Text.Length} characters");
        Assert.Equal("GetJSInfoError", full.Launcher.View!.GetErrorFlg());
        // The host is shut down first, so the folder is measured after its last writes.
        full.Host.Dispose();
        long cached = Directory.Exists(cacheFolder) ? Directory.EnumerateFiles(cacheFolder).Sum(f => new FileInfo(f).Length) : 0;
        Assert.True(cached <= GlyphCacheFile.MaxFileBytes, $"the glyph cache holds {cached} bytes");
        memory.AssertBounded("a long notice");
    }

    [Fact]
    public async Task A_glyph_cache_that_cannot_be_written_costs_only_the_cache()
    {
        await using var server = new HostileServer(HostileBehaviour.FixedBody, Reply("停服维护中"));
        // a file where the cache folder should be: every write of the cache fails, as on a full disk
        using var full = new FullLaunch(server.BaseUrl, prepare: (_, data) => File.WriteAllText(Path.Combine(data, "FontCache"), "not a folder"));

        Assert.True(full.RunUntil(() => full.Shown("RetryPromptForm") != null), "no retry prompt: " + string.Join("\n", full.Host.Capture.Messages()));

        Assert.True(full.Shows("停服维护中"));
        Assert.Empty(full.Host.Capture.Messages(Engine.Logging.LogLevel.Error));
    }

    /// <summary>
    /// The notice goes into the XML unescaped, so callers must pass text without markup characters
    /// such as &lt; or &amp;.
    /// </summary>
    private static byte[] Reply(string notice) =>
        Encoding.UTF8.GetBytes("<ROOT><login><message>" + notice + "</message></login></ROOT>");

    // Distinct CJK characters in turn, so that a notice shown whole would need thousands of glyphs.
    private static string LongNotice(int characters)
    {
        var text = new StringBuilder(characters);
        // The characters run from U+4E00 to U+656F and then start over, so 204,800 characters make
        // 34 full rounds and 800 more. The result is the same on every call, which the prefix
        // comparison relies on.
        for (int i = 0; i < characters; i++) text.Append((char)(0x4E00 + i % 6000));
        return text.ToString();
    }
}
