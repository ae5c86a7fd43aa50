/*
 * Starts a server on the sample policy folder, without a content folder, and checks that each
 * listed page arrives as UTF-8 with its title.
 */
using System.Net;

namespace Launcher.Tests.Server;

public sealed class SamplePolicyPageTests
{
    [Fact]
    public async Task TheSamplePagesOfTheFourPolicyDocumentsAreServedWithTheirTitles()
    {
        await using var server = await DevServerHost.StartAsync(new DevServerOptions { PolicyRoot = DevServerOptions.SamplePolicyRoot });
        using var client = new HttpClient();
        var pages = new Dictionary<string, string>
        {
            ["mobileyinsi2022531.html"] = "迷雾小镇·隐私政策",
            ["mobilexieyi.html"] = "迷雾小镇·用户协议",
            ["childernYinsi2022531.html"] = "江城青禾·儿童隐私保护指引",
            ["thirdservice2022531.html"] = "江城青禾·第三方服务共享清单",
        };

        foreach (var (file, title) in pages)
        {
            // This client has no base address, so the full URL is built here.
            using var response = await client.GetAsync(server.BaseUrl + DevServerHost.PolicyPathPrefix + file);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("utf-8", response.Content.Headers.ContentType!.CharSet);
            // The whole title element is compared, so a title changed in a sample page must be
            // changed in the table too.
            Assert.Contains($"<title>{title}</title>", await response.Content.ReadAsStringAsync());
        }
    }
}
