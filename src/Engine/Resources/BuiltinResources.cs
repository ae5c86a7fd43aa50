namespace Engine.Resources;

/// <summary>
/// The running host's built-in resources, loaded by path without extension below <c>AppSettings.ResourcesPath</c>
/// (for example "APP/launch/launch_LoadingPic"). A missing or broken resource gives none and logs a warning.
/// </summary>
/// <remarks>Loading is synchronous and on the caller's thread; results are cached per host.</remarks>
public static class BuiltinResources
{
    private static ResourceLibrary Library => ResourceLibrary.For(EngineHost.RequireCurrent());

    /// <summary>A sprite from a PNG picture with its optional sidecar JSON, or none.</summary>
    public static Sprite? LoadSprite(string path) => Library.LoadSprite(path);

    /// <summary>A material from a JSON file naming its shader and properties, or none.</summary>
    public static Material? LoadMaterial(string path) => Library.LoadMaterial(path);

    /// <summary>A sprite atlas from a picture and a JSON list of named rectangles, or none.</summary>
    public static SpriteAtlas? LoadAtlas(string path) => Library.LoadAtlas(path);

    /// <summary>A texture from a PNG or JPEG picture, or none.</summary>
    public static Texture? LoadTexture(string path) => Library.LoadTexture(path);

    /// <summary>The full file name of the resource with the first extension that exists, or none.</summary>
    public static string? ResolveFile(string path, params string[] extensions) => Library.ResolveFile(path, extensions);

    /// <summary>A resource of any type with a loader: the built-in kinds or one added by <see cref="RegisterLoader{T}"/>.</summary>
    public static T? Load<T>(string path) where T : class => Library.Load<T>(path);

    /// <summary>
    /// Adds or replaces the loader of a resource type for every host. The loader receives the path without
    /// extension and returns none when it cannot load it.
    /// </summary>
    public static void RegisterLoader<T>(Func<string, T?> loader) where T : class => ResourceLoaders.Register(loader);
}
