namespace Faults.Tests.Support;

/// <summary>The sample game's update made bigger under a test's folder, and a development server that serves it.</summary>
internal static class ServedUpdate
{
    public static async Task<(ScaledUpdate Update, DevServerHost Server)> StartAsync(TempFolder root, int files, int bytesPerFile)
    {
        var update = ScaledUpdate.Build(root.Combine("content"), Path.Combine(AppContext.BaseDirectory, "content"), files, bytesPerFile);
        var server = await DevServerHost.StartAsync(new DevServerOptions { ContentRoot = update.ContentRoot, ContentPathPrefix = ScaledUpdate.ContentPath });
        return (update, server);
    }
}
