using Engine.Text;
using entry.ui;

namespace Launcher.Tests.Flow;

/// <summary>
/// A first run (no glyph cache, no consent) whose server answers late: the screen after the launch screen shows
/// with every glyph of its texts in the first frame that draws it.
/// </summary>
public sealed class ScreenGlyphsTests : IAsyncLifetime
{
    // long enough for the launch screen's fade-in and all the prepared glyphs, on a loaded machine too
    private static readonly TimeSpan LateReply = TimeSpan.FromSeconds(4);
    private LaunchFlowFixture flow = null!;

    public async ValueTask InitializeAsync() => flow = await LaunchFlowFixture.CreateAsync();

    public async ValueTask DisposeAsync() => await flow.DisposeAsync();

    public static TheoryData<string, string, string?> Screens => new()
    {
        // the consent dialog and the update's retry prompt are known ahead: made while the launch screen is up
        { "the consent dialog", "YinSiGaiYaoUI", null },
        { "the retry prompt of a failed update", "RetryPromptForm", null },
        // a notice is known only with the reply: the prompt waits for its glyphs before it shows
        { "the prompt of the server's notice", "RetryPromptForm", "服务器维护中，预计于今晚十点恢复，请耐心等候" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_screen_after_the_launch_screen_shows_whole_in_the_first_frame_that_draws_it(string what, string screen, string? notice)
    {
        if (screen == "YinSiGaiYaoUI" || notice != null)
        {
            if (notice != null) flow.Server.Reply = ServerInfoReply.For(flow.Server.BaseUrl) with { Message = notice };
            flow.Server.Faults.Add("/web/GetIOSServerInfo.do", Fault.Delay(LateReply), times: 1);
        }
        else
        {
            // consent given before; the check answers late and the changed bundle fails
            flow.StoreConsent("1");
            flow.Server.Faults.Add(flow.Server.ContentPathPrefix + "Android/catalog*", Fault.Delay(LateReply), times: 1);
            flow.Server.Faults.Add(flow.Server.ContentPathPrefix + "Android/extra*", Fault.ErrorStatus(503));
        }
        flow.Start();
        flow.RunUntil(() => Utils.FONT_STATIC_ASSET is { IsIdle: true } && flow.Shows("正在检查更新..."), "the prepared glyphs, behind the launch screen");
        Assert.True(flow.Shown(screen) == null, $"{what} came before the late reply");

        flow.RunUntil(() => flow.Shown(screen) != null, what, maxFrames: 60000);
        var shown = flow.Shown(screen)!;
        if (notice == null) Assert.False(HoldUntilGlyphsReady.IsHeld(shown), $"{what} waited for glyphs that should have been prepared");
        var texts = shown.GetComponentsInChildren<SdfText>();
        // the frame that shows it draws every glyph: it is held back until then, and only as long as the glyphs take
        flow.RunUntil(() => !HoldUntilGlyphsReady.IsHeld(shown), $"{what} on the screen", maxFrames: PointerDriver.MaxFramesToShow);
        Assert.All(texts, t => Assert.True(t.GlyphsReady, $"\"{t.Name}\" of {what} lacks glyphs"));
        Assert.False(flow.Logged($"\"{screen}\" is shown after"), $"{what} was shown at its bound, not when whole");
        if (notice != null) Assert.True(flow.Shows(notice));
    }
}
