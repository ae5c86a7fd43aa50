/*
 * Checks the faults that can be injected into the development server, as a client sees them and as
 * the server records them. A test queues a fault for a path, sends requests through the fixture's
 * client, then compares the received bytes with the fixture's bundle and often the server's
 * records too. Two waits matter: WaitForRequestAsync watches the traffic count, which rises while
 * a request is still unanswered, and RecordsAsync waits for requests that have finished. Each test
 * has its own server, so queued faults do not leak into another test.
 */
using System.Net;
using System.Text;

namespace Launcher.Tests.Server;

public sealed class FaultTests : IAsyncLifetime
{
    private ServerFixture fixture = null!;

    public async ValueTask InitializeAsync() => fixture = await ServerFixture.StartAsync();

    public async ValueTask DisposeAsync() => await fixture.DisposeAsync();

    private DevServerHost Server => fixture.Server;

    /// <summary>Reads the body until it ends or fails; the bytes that arrived and the failure, if any.</summary>
    private async Task<(HttpStatusCode Status, byte[] Received, Exception? Failure)> ReadUntilFailureAsync(string path)
    {
        // Returning at the headers keeps the status and the early bytes. With the default option
        // the client would buffer the body first, and a dropped connection would throw here and
        // lose both.
        using var response = await fixture.Client.GetAsync(path, HttpCompletionOption.ResponseHeadersRead);
        var received = new MemoryStream();
        try
        {
            var stream = await response.Content.ReadAsStreamAsync();
            var buffer = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(buffer)) > 0) received.Write(buffer, 0, read);
            return (response.StatusCode, received.ToArray(), null);
        }
        catch (Exception e) when (e is IOException or HttpRequestException)
        {
            // The bytes written before the failure are still in the memory stream, so the caller
            // can check exactly how far the reply got.
            return (response.StatusCode, received.ToArray(), e);
        }
    }

    /// <summary>
    /// Polls for about ten seconds at least (2000 waits of 5 ms), then asserts the exact count, so
    /// one request too many fails as well as one too few.
    /// </summary>
    private async Task WaitForRequestAsync(string path, long count = 1)
    {
        for (int i = 0; i < 2000 && Server.Traffic.Of(path).Requests < count; i++) await Task.Delay(5);
        Assert.Equal(count, Server.Traffic.Of(path).Requests);
    }

    [Fact]
    public async Task AnErrorStatusForTheNextRequestsThenTheFileAgain()
    {
        // Each request uses up one of the two times, so the third finds no fault left and gets the
        // file.
        Server.Faults.Add(ServerFixture.BundlePath, Fault.ErrorStatus(500), times: 2);

        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 3; i++) statuses.Add((await fixture.GetAsync(ServerFixture.BundlePath)).Response.StatusCode);

        Assert.Equal(new[] { HttpStatusCode.InternalServerError, HttpStatusCode.InternalServerError, HttpStatusCode.OK }, statuses);
        var records = await fixture.RecordsAsync(3);
        Assert.Equal(new FaultKind?[] { FaultKind.ErrorStatus, FaultKind.ErrorStatus, null }, records.Select(r => r.Fault));
        Assert.Equal(new[] { 500, 500, 200 }, records.Select(r => r.StatusCode));
    }

    [Fact]
    public async Task AFaultWithoutACountStaysUntilCleared()
    {
        // The trailing * covers the paths that begin with this prefix. The policy page lies
        // outside it and is served as usual while the fault is in force.
        Server.Faults.Add("/web/resources/mist/*", Fault.ErrorStatus(503));

        for (int i = 0; i < 3; i++) Assert.Equal(HttpStatusCode.ServiceUnavailable, (await fixture.GetAsync(ServerFixture.BundlePath)).Response.StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await fixture.GetAsync(ServerFixture.PagePath)).Response.StatusCode);

        // Clear is given the same pattern that was passed to Add, not the path of a request.
        Server.Faults.Clear("/web/resources/mist/*");
        Assert.Equal(HttpStatusCode.OK, (await fixture.GetAsync(ServerFixture.BundlePath)).Response.StatusCode);
    }

    [Fact]
    public async Task FaultsOnOnePathQueueInTheOrderAdded()
    {
        // One request takes one fault: the first gets only the 502, the second only the short
        // body, and the third the whole file.
        Server.Faults.Add(ServerFixture.BundlePath, Fault.ErrorStatus(502), times: 1);
        Server.Faults.Add(ServerFixture.BundlePath, Fault.Truncate(10), times: 1);

        Assert.Equal(HttpStatusCode.BadGateway, (await fixture.GetAsync(ServerFixture.BundlePath)).Response.StatusCode);
        Assert.Equal(10, (await fixture.GetAsync(ServerFixture.BundlePath)).Body.Length);
        Assert.Equal(fixture.Bundle, (await fixture.GetAsync(ServerFixture.BundlePath)).Body);
    }

    [Fact]
    public async Task AResetDropsTheConnectionAfterExactlyThatManyBytes()
    {
        // 70,000 bytes take several reads of the 16 KB buffer and still leave most of the file
        // unsent, so the drop falls in the middle of the body.
        Server.Faults.Add(ServerFixture.BundlePath, Fault.ResetAfter(70_000), times: 1);

        var (status, received, failure) = await ReadUntilFailureAsync(ServerFixture.BundlePath);

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.NotNull(failure);
        Assert.Equal(70_000, received.Length);
        Assert.Equal(fixture.Bundle[..70_000], received);
        var record = Assert.Single(await fixture.RecordsAsync(1));
        // The client saw status 200 in the headers, but a reply that was cut off is recorded with
        // status 0, along with the body bytes that did go out.
        Assert.Equal((0, 70_000L, FaultKind.Reset), (record.StatusCode, record.BytesSent, record.Fault));
        Assert.Equal(fixture.Bundle, (await fixture.GetAsync(ServerFixture.BundlePath)).Body);
    }

    [Fact]
    public async Task AnAbortiveResetFailsTheReadWithNoMoreThanThoseBytes()
    {
        Server.Faults.Add(ServerFixture.BundlePath, Fault.ResetAfter(70_000, abortive: true), times: 1);

        var (_, received, failure) = await ReadUntilFailureAsync(ServerFixture.BundlePath);

        Assert.NotNull(failure);
        // An abortive close can discard bytes still on their way, so 70,000 is only an upper limit
        // here. What does arrive must still be an unbroken start of the file.
        Assert.InRange(received.Length, 0, 70_000);
        Assert.Equal(fixture.Bundle[..received.Length], received);
    }

    [Fact]
    public async Task AResetAppliesToTheRangeAsked()
    {
        // The count starts at the first byte of the reply, not of the file: 100 bytes from offset
        // 5000 end before offset 5100.
        Server.Faults.Add(ServerFixture.BundlePath, Fault.ResetAfter(100), times: 1);
        using var request = new HttpRequestMessage(HttpMethod.Get, ServerFixture.BundlePath);
        request.Headers.TryAddWithoutValidation("Range", "bytes=5000-");

        using var response = await fixture.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
        var received = new MemoryStream();
        // The copy throws at the drop, but the bytes copied before it stay in the memory stream
        // for the check below.
        await Assert.ThrowsAnyAsync<IOException>(() => response.Content.ReadAsStream().CopyToAsync(received));

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal(fixture.Bundle[5000..5100], received.ToArray());
    }

    [Fact]
    public async Task WrongBytesKeepTheLengthAndChangeEveryByte()
    {
        Server.Faults.Add(ServerFixture.BundlePath, Fault.WrongBytes(), times: 1);

        var (response, body) = await fixture.GetAsync(ServerFixture.BundlePath);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Inverting the bits changes any byte value, 0x00 to 0xFF for example, while status and
        // length look right. Only a check of the content can notice this fault.
        Assert.Equal(fixture.Bundle.Select(b => (byte)~b), body);
    }

    [Fact]
    public async Task ATruncatedReplyIsWellFormedButShort()
    {
        Server.Faults.Add(ServerFixture.BundlePath, Fault.Truncate(1234), times: 1);

        var (response, body) = await fixture.GetAsync(ServerFixture.BundlePath);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The header states the shortened length, so the client sees a complete reply and no
        // error, unlike after a reset.
        Assert.Equal(1234, response.Content.Headers.ContentLength);
        Assert.Equal(fixture.Bundle[..1234], body);
    }

    [Fact]
    public async Task ADelayedRequestWaitsThenAnswersAndOneGivenUpOnIsDropped()
    {
        // The first delay is far longer than the test can last, so that request can only end by
        // being cancelled. The second is short enough to wait out.
        Server.Faults.Add(ServerFixture.BundlePath, Fault.Delay(TimeSpan.FromHours(1)), times: 1);
        Server.Faults.Add(ServerFixture.BundlePath, Fault.Delay(TimeSpan.FromMilliseconds(20)), times: 1);

        using var giveUp = new CancellationTokenSource();
        var waiting = fixture.Client.GetAsync(ServerFixture.BundlePath, giveUp.Token);
        // Cancelling before the server has the request could leave the one-hour fault in the queue
        // for the next request.
        await WaitForRequestAsync(ServerFixture.BundlePath);
        Assert.False(waiting.IsCompleted);
        await giveUp.CancelAsync();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => waiting);

        var (response, body) = await fixture.GetAsync(ServerFixture.BundlePath);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(fixture.Bundle, body);
        // The server may notice the dropped request before or after it finishes the second, so the
        // records are sorted by status. The dropped one has status 0.
        Assert.Equal(new[] { (0, FaultKind.Delay), (200, FaultKind.Delay) }, (await fixture.RecordsAsync(2)).OrderBy(r => r.StatusCode).Select(r => (r.StatusCode, r.Fault!.Value)));
    }

    [Fact]
    public async Task AStallSendsNothingUntilTheServerStops()
    {
        Server.Faults.Add(ServerFixture.BundlePath, Fault.Stall());

        // The call would return at the headers, so a task still pending means that not even those
        // have come.
        var waiting = fixture.Client.GetAsync(ServerFixture.BundlePath, HttpCompletionOption.ResponseHeadersRead);
        await WaitForRequestAsync(ServerFixture.BundlePath);
        Assert.False(waiting.IsCompleted);

        // Stopping the server ends the stalled request. The fixture stops it again on disposal, so
        // StopAsync must bear a second call.
        await Server.StopAsync();
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => waiting);
        Assert.Equal(0, Server.Traffic.Of(ServerFixture.BundlePath).BytesSent);
    }

    [Fact]
    public async Task AStallAfterSomeBytesHoldsTheRestBack()
    {
        Server.Faults.Add(ServerFixture.BundlePath, Fault.Stall(afterBytes: 3000), times: 1);

        using var response = await fixture.Client.GetAsync(ServerFixture.BundlePath, HttpCompletionOption.ResponseHeadersRead);
        var stream = await response.Content.ReadAsStreamAsync();
        var received = new byte[3000];
        // Reads precisely the bytes sent before the stall, so the next read has to wait for byte
        // 3001.
        await stream.ReadExactlyAsync(received);
        var more = stream.ReadAsync(new byte[1]).AsTask();
        Assert.False(more.IsCompleted);

        await Server.StopAsync();
        await Assert.ThrowsAnyAsync<IOException>(() => more);
        Assert.Equal(fixture.Bundle[..3000], received);
        // The headers promise the full length although only 3000 bytes come, which is why the
        // client goes on waiting.
        Assert.Equal(200_000, response.Content.Headers.ContentLength);
    }

    [Fact]
    public async Task TheServerInformationEndpointTakesFaultsToo()
    {
        Server.Faults.Add("/web/GetIOSServerInfo.do", Fault.ErrorStatus(503), times: 1);
        Server.Faults.Add("/web/GetIOSServerInfo.do", Fault.ResetAfter(0), times: 1);
        const string Body = "<ROOT><getServerInfo><gameName>Mist</gameName></getServerInfo></ROOT>";

        using var first = await fixture.Client.PostAsync("/web/GetIOSServerInfo.do", new StringContent(Body));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, first.StatusCode);
        Assert.Contains("injected fault: status 503", await first.Content.ReadAsStringAsync());
        // The drop may surface while posting or while reading the body, and with different
        // exception types, so both steps are inside and any exception will do.
        await Assert.ThrowsAnyAsync<Exception>(async () =>
        {
            using var second = await fixture.Client.PostAsync("/web/GetIOSServerInfo.do", new StringContent(Body));
            await second.Content.ReadAsStringAsync();
        });
        using var third = await fixture.Client.PostAsync("/web/GetIOSServerInfo.do", new StringContent(Body));
        Assert.Equal(HttpStatusCode.OK, third.StatusCode);
    }

    [Fact]
    public async Task TrafficCountsRequestsAndBodyBytesPerPath()
    {
        await fixture.GetAsync(ServerFixture.BundlePath);
        await fixture.GetAsync(ServerFixture.BundlePath, h => h.TryAddWithoutValidation("Range", "bytes=0-9"));
        await fixture.GetAsync(ServerFixture.BundlePath, method: HttpMethod.Head);
        await fixture.GetAsync(ServerFixture.PagePath);

        // Three requests count: the whole file, ten bytes of a range, and a HEAD without a body,
        // which makes 200,000 + 10 + 0 bytes.
        Assert.Equal(new PathTraffic(3, 200_010), Server.Traffic.Of(ServerFixture.BundlePath));
        // The page holds Chinese characters, which take three bytes each in UTF-8, so its string
        // length would be too small.
        Assert.Equal(new PathTraffic(1, Encoding.UTF8.GetByteCount(ServerFixture.PageText)), Server.Traffic.Of(ServerFixture.PagePath));
        // A path that was never requested gives zero counts, not an error.
        Assert.Equal(default, Server.Traffic.Of("/never/asked"));
        Assert.Equal(new[] { "bytes=0-9" }, (await fixture.RecordsAsync(4)).Where(r => r.Range != null).Select(r => r.Range));

        // Clears both the counts per path and the list of finished requests.
        Server.ClearRecords();
        Assert.Equal(default, Server.Traffic.Of(ServerFixture.BundlePath));
        Assert.Empty(Server.Requests);
    }

    [Fact]
    public async Task AThrottledReplySendsTheWholeBodyAndARangeOfIt()
    {
        Server.Faults.Add(ServerFixture.BundlePath, Fault.Throttle(4_000_000), times: 2);

        var (response, body) = await fixture.GetAsync(ServerFixture.BundlePath);
        // The header's end is inclusive, so 1000 to 1999 is the slice 1000..2000, a thousand
        // bytes.
        using var ranged = new HttpRequestMessage(HttpMethod.Get, ServerFixture.BundlePath) { Headers = { Range = new System.Net.Http.Headers.RangeHeaderValue(1000, 1999) } };
        using var part = await fixture.Client.SendAsync(ranged);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(fixture.Bundle, body);
        Assert.Equal(HttpStatusCode.PartialContent, part.StatusCode);
        Assert.Equal(fixture.Bundle[1000..2000], await part.Content.ReadAsByteArrayAsync());
        Assert.Equal(new[] { FaultKind.Throttle, FaultKind.Throttle }, (await fixture.RecordsAsync(2)).Select(r => r.Fault!.Value));
    }

    /// <summary>
    /// Bad values are refused when the fault is made or added, before any request could meet it.
    /// Zero is allowed for ResetAfter, as another test uses it, but not for the number of times or
    /// for Throttle.
    /// </summary>
    [Fact]
    public void BadFaultsAreRefusedWithTheReason()
    {
        Assert.Contains("starts with \"/\"", Assert.Throws<ArgumentException>(() => Server.Faults.Add("web/x", Fault.WrongBytes())).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => Server.Faults.Add("/x", Fault.WrongBytes(), times: 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Fault.ErrorStatus(200));
        Assert.Throws<ArgumentOutOfRangeException>(() => Fault.ResetAfter(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => Fault.Delay(TimeSpan.FromSeconds(-1)));
        Assert.Throws<ArgumentOutOfRangeException>(() => Fault.Throttle(0));
    }
}
