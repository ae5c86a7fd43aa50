/*
 * Checks that GlyphWorkers calls its callback once for each queued glyph key, with no more calls
 * at once than its width. The callbacks record what they see in thread-safe collections and
 * counters, and the test waits on these for at most ten seconds, since keys may still be in work
 * when Add returns.
 */
using System.Collections.Concurrent;
using Engine.Text;

namespace Engine.Tests.Text;

public class GlyphWorkersTests
{
    [Theory]
    [InlineData(1, 50)]
    [InlineData(3, 400)]
    public async Task Every_glyph_queued_is_worked_once_and_no_more_run_at_once_than_the_width(int width, int glyphs)
    {
        var done = new ConcurrentDictionary<GlyphKey, int>();
        int running = 0, most = 0;
        var workers = new GlyphWorkers((key, _) =>
        {
            int now = Interlocked.Increment(ref running);
            // Raises most to now without a lock: if another worker changed it in between, the
            // exchange does nothing and the loop compares again with the new value.
            for (int seen = Volatile.Read(ref most); now > seen; seen = Volatile.Read(ref most))
                Interlocked.CompareExchange(ref most, now, seen);
            // Keeps each callback busy for a while, so that calls overlap and too many at once
            // would be counted.
            Thread.SpinWait(200);
            Interlocked.Decrement(ref running);
            done.AddOrUpdate(key, 1, (_, n) => n + 1);
        }, width);

        // added in bursts from two threads, so items also arrive while workers are finishing
        var adders = Enumerable.Range(0, 2).Select(part => Task.Run(() =>
        {
            // One thread adds the even indices and the other the odd ones, so no key is queued
            // twice and a count of 2 is the workers' doing.
            for (int i = part; i < glyphs; i += 2)
            {
                workers.Add(new GlyphKey(0, i), null);
                if (i % 16 == 0) Thread.Sleep(1);
            }
        })).ToArray();
        await Task.WhenAll(adders);

        Assert.True(SpinWait.SpinUntil(() => done.Count == glyphs, TimeSpan.FromSeconds(10)), $"{done.Count} of {glyphs} glyphs worked");
        Assert.All(done, pair => Assert.Equal(1, pair.Value));
        Assert.InRange(most, 1, width);
    }

    [Fact]
    public void A_glyph_queued_from_inside_the_work_is_worked_too()
    {
        var done = new ConcurrentBag<int>();
        GlyphWorkers? workers = null;
        workers = new GlyphWorkers((key, _) =>
        {
            done.Add(key.GlyphIndex);
            // With a width of one, the only worker queues its own next key, so Add must not wait
            // for a free worker. Keys 0 to 20 make 21 calls.
            if (key.GlyphIndex < 20) workers!.Add(new GlyphKey(0, key.GlyphIndex + 1), null);
        }, 1);

        workers.Add(new GlyphKey(0, 0), null);

        Assert.True(SpinWait.SpinUntil(() => done.Count == 21, TimeSpan.FromSeconds(10)), $"{done.Count} of 21 glyphs worked");
        Assert.Equal(Enumerable.Range(0, 21), done.Order());
    }

    [Fact]
    public void A_width_below_one_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new GlyphWorkers((_, _) => { }, 0));
    }
}
