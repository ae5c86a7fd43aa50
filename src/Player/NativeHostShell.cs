using System.Collections.Concurrent;
using Engine;
using Engine.Logging;
using Engine.Native;
using Engine.Platform;

namespace Player;

/// <summary>
/// The desktop's stand-in for the phone host app: it plays the Android activity the launcher talks to. Outbound
/// messages are taken on the caller's thread and handled on the shell's own thread, as a phone host does; answers go
/// back through the launcher's listener from that thread.
/// </summary>
public sealed class NativeHostShell : IDisposable
{
    /// <summary>The Java interface the launcher's listener must implement.</summary>
    public const string ListenerInterface = "com.rovurureva.miwuiapppay.AndroidSendMessageToUnityListener";

    /// <summary>The Java class the shell plays.</summary>
    public const string ActivityClassName = "engine.host.DesktopHostActivity";

    private readonly BlockingCollection<Action> work = new();
    private readonly PermissionAnswer permission;
    private readonly Action closeProgram;
    private readonly TextReader promptInput;
    private readonly TextWriter promptOutput;
    private readonly Thread thread;
    private volatile JavaProxy? listener;
    private EngineHost? host;

    /// <summary>A shell that answers the permission request as told and closes the program through the given action.</summary>
    public NativeHostShell(PermissionAnswer permission, Action closeProgram, TextReader? promptInput = null, TextWriter? promptOutput = null)
    {
        this.permission = permission;
        this.closeProgram = closeProgram ?? throw new ArgumentNullException(nameof(closeProgram));
        this.promptInput = promptInput ?? Console.In;
        this.promptOutput = promptOutput ?? Console.Out;
        thread = new Thread(Run) { Name = "native host", IsBackground = true };
        thread.Start();
    }

    /// <summary>True once the launcher has handed over its listener.</summary>
    public bool HasListener => listener != null;

    /// <summary>Makes the shell the host's current activity on the running engine host, on the Android identity.</summary>
    public void Install(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.App.Platform != PlatformId.AndroidPlayer) return;
        this.host = host;
        new JavaClass(JavaClass.PlayerClassName).SetStatic(JavaClass.ActivityFieldName, new JavaObject(ActivityClassName, this));
    }

    /// <summary>Java method: takes the launcher's listener; a later one replaces it.</summary>
    public void SetNativeForUntiyListener(JavaProxy listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (listener.InterfaceName != ListenerInterface)
            throw new ArgumentException($"the listener implements {listener.InterfaceName}, not {ListenerInterface}", nameof(listener));
        this.listener = listener;
    }

    /// <summary>Java method: a message from the launcher; handled later on the shell's thread.</summary>
    public void UnitySendMessageToNative(string eventName, string jsonStr)
    {
        string name = eventName ?? "";
        string payload = jsonStr ?? "";
        // counted as outside work, so a headless host's manual clock waits for the answer instead of racing past it
        var pacing = host;
        pacing?.IoStarted();
        try
        {
            work.Add(() =>
            {
                try
                {
                    Handle(name, payload);
                }
                finally
                {
                    pacing?.IoFinished();
                }
            });
        }
        catch (InvalidOperationException)
        {
            pacing?.IoFinished();
            Log.Warning($"native host: the shell has closed; \"{name}\" is dropped");
        }
    }

    public void Dispose()
    {
        work.CompleteAdding();
        if (Thread.CurrentThread != thread) thread.Join(TimeSpan.FromSeconds(5));
    }

    private void Run()
    {
        foreach (var item in work.GetConsumingEnumerable())
        {
            try
            {
                item();
            }
            catch (Exception e)
            {
                Log.Exception(e, "the native host shell failed on a message");
            }
        }
    }

    private void Handle(string eventName, string payload)
    {
        switch (eventName)
        {
            case "backButtonQD":
                Log.Info($"native host: \"backButtonQD\" ({payload}) closes the program");
                closeProgram();
                break;
            case "GetReadPhonePermission":
                AnswerPermission();
                break;
            default:
                Log.Info($"native host: no action for \"{eventName}\"");
                break;
        }
    }

    private void AnswerPermission()
    {
        bool granted = permission switch
        {
            PermissionAnswer.Grant => true,
            PermissionAnswer.Deny => false,
            _ => AskUser(),
        };
        var current = listener;
        if (current == null)
        {
            Log.Warning("native host: the phone-state permission was asked for before a listener was set; no answer sent");
            return;
        }
        Log.Info($"native host: phone-state permission {(granted ? "granted" : "refused")}");
        current.Invoke("OnCallback", "GetReadPhonePermissionResult", granted ? "1" : "0");
    }

    // The desktop's permission dialog is a question on the terminal; no answer (a closed input) refuses.
    private bool AskUser()
    {
        promptOutput.Write("The game asks to read the phone state and use the network. Allow? [y/N] ");
        promptOutput.Flush();
        string? line = promptInput.ReadLine();
        if (line == null)
        {
            Log.Warning("native host: no answer to the permission question (the input is closed); refused");
            return false;
        }
        string answer = line.Trim();
        return answer.Equals("y", StringComparison.OrdinalIgnoreCase) || answer.Equals("yes", StringComparison.OrdinalIgnoreCase);
    }
}
