/*
 * Exercises the messages that pass between the launcher's native bridge and the host shell that
 * takes the place of the Android activity. Start installs the shell and then starts the bridge
 * against it; AskForPermission registers a listener, sends the request and runs the host until the
 * answer is handled. The answer leaves the shell's own thread and is handled on the main one,
 * which is why the host has to run meanwhile. The remaining tests cover closing, a foreign or
 * missing listener, and platforms without an activity.
 */
using Engine;
using Engine.Logging;
using Engine.Native;
using Engine.Platform;
using entry;
using entry.utils;
using Player;

namespace Player.Tests.Launch;

public sealed class NativeHostShellTests : IDisposable
{
    private readonly LauncherHost launcher = new(new AppSettings { Platform = PlatformId.AndroidPlayer });
    /// <summary>
    /// Receives the name of the thread that ran the close callback, one entry per call, so a test
    /// can check both how often and from where the program was closed.
    /// </summary>
    private readonly List<string> closed = new();
    private readonly EngineHost host;
    private NativeHostShell? shell;

    public NativeHostShellTests() => host = launcher.Host;

    public void Dispose()
    {
        shell?.Dispose();
        launcher.Dispose();
    }

    // The shell installed as the activity and the launcher's bridge started against it, as start-up does.
    private NativeHostShell Start(PermissionAnswer answer, TextReader? input = null, TextWriter? output = null)
    {
        shell = new NativeHostShell(answer, () => closed.Add(Thread.CurrentThread.Name ?? "?"), input, output);
        shell.Install(host);
        // Set before the bridge starts, and from the thread the test runs on.
        GameLauncher._context = SynchronizationContext.Current;
        Utils.InitNativeBridge();
        return shell;
    }

    private (string Result, int Thread) AskForPermission()
    {
        (string, int)? result = null;
        // The listener is added before the request goes out, and it notes the thread it runs on
        // for the caller to compare.
        Utils.AddNativeCallBackEventListener("GetReadPhonePermissionResult", p => result = (p, Environment.CurrentManagedThreadId));
        Utils.SendMessageToNative("GetReadPhonePermission", "");
        // The result stays null until the host has run the listener; the limit turns a lost answer
        // into a failure instead of a hang.
        Assert.True(host.RunUntil(() => result != null, 2000), "the host shell sent no permission answer");
        return result!.Value;
    }

    [Theory]
    [InlineData(PermissionAnswer.Grant, "1")]
    [InlineData(PermissionAnswer.Deny, "0")]
    public void The_permission_request_is_answered_from_the_shells_thread_and_handled_on_the_main_thread(PermissionAnswer answer, string expected)
    {
        Start(answer);

        var (result, handledOn) = AskForPermission();

        Assert.Equal(expected, result);
        Assert.Equal(host.MainThread.MainThreadId, handledOn);
    }

    /// <summary>
    /// Case and surrounding spaces do not matter, so " Yes " grants. An empty line and the end of
    /// the input both count as a refusal, matching the capital N of the prompt.
    /// </summary>
    [Theory]
    [InlineData("y\n", "1")]
    [InlineData(" Yes \n", "1")]
    [InlineData("n\n", "0")]
    [InlineData("\n", "0")]
    [InlineData("", "0")]
    public void Asking_puts_the_question_to_the_user(string typed, string expected)
    {
        var output = new StringWriter();
        Start(PermissionAnswer.Ask, new StringReader(typed), output);

        Assert.Equal(expected, AskForPermission().Result);
        Assert.Contains("Allow? [y/N]", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_refusal_of_the_privacy_terms_closes_the_program_from_the_shells_thread()
    {
        Start(PermissionAnswer.Grant);

        Utils.SendMessageToNative("backButtonQD", "true");

        // The callback runs on another thread, so the test waits for it; no host frames are
        // needed.
        Assert.True(SpinWait.SpinUntil(() => closed.Count > 0, TimeSpan.FromSeconds(5)));
        Assert.Equal(["native host"], closed);
    }

    [Fact]
    public void The_shell_takes_only_a_listener_of_the_hosts_interface()
    {
        Start(PermissionAnswer.Grant);
        var activity = new JavaClass(JavaClass.PlayerClassName).GetStatic<JavaObject>(JavaClass.ActivityFieldName)!;

        var error = Assert.Throws<JavaException>(() => activity.Call("SetNativeForUntiyListener", new OtherListener()));

        Assert.Contains("implements com.example.Other", error.Message, StringComparison.Ordinal);
        // The refused call leaves the listener that Start's bridge had set in place.
        Assert.True(shell!.HasListener);
    }

    [Fact]
    public void Without_a_listener_the_permission_request_goes_unanswered_with_a_warning()
    {
        shell = new NativeHostShell(PermissionAnswer.Grant, () => { });

        shell.UnitySendMessageToNative("GetReadPhonePermission", "");
        // The log is checked right afterwards without a wait, so the message has to be dealt with
        // by the time Dispose returns.
        shell.Dispose();

        Assert.True(host.Capture.Contains("before a listener was set", LogLevel.Warning));
    }

    [Theory]
    [InlineData(PlatformId.IosPlayer)]
    [InlineData(PlatformId.WindowsPlayer)]
    public void Only_the_android_identity_has_a_host_activity(PlatformId platform)
    {
        // The host was built with the Android identity; changing it before Install is enough, and
        // Install then returns without providing an activity.
        host.App.Platform = platform;
        shell = new NativeHostShell(PermissionAnswer.Grant, () => { });

        shell.Install(host);

        Assert.False(new JavaClass(JavaClass.PlayerClassName).HasStatic(JavaClass.ActivityFieldName));
    }

    private sealed class OtherListener : JavaProxy
    {
        public OtherListener()
            : base("com.example.Other")
        {
        }
    }
}
