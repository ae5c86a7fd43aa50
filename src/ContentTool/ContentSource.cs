/*
 * Turns the source tree into checked SourceBundle records, the input for the archives and the
 * catalog. Read refuses links and loose files first, then has ReadFolder make one bundle per
 * visible folder, and last runs CheckClashes, which needs the whole list. A broken rule ends the
 * read with a ToolException, so a caller gets a complete list or none. LabelsOf serves
 * CatalogBuilder later, when it gives each asset its label keys.
 */
using Engine.Content;

namespace ContentTool;

/// <summary>
/// Reads SRC: every folder directly under it is one bundle (hidden ones are skipped); its files, sub-folders
/// included, are the bundle's assets. Files directly in SRC are refused.
/// </summary>
public static class ContentSource
{
    /// <summary>The label every code asset (a name containing ".dll") carries.</summary>
    public const string CodeLabel = "assembly";

    public static IReadOnlyList<SourceBundle> Read(string source)
    {
        if (!Directory.Exists(source)) throw new ToolException($"the source folder {source} does not exist");
        // Runs before the other steps, so no descriptor is read and no file listed through a link.
        RefuseLinks(source);
        // Sorted so that the same file is named each time when several lie loose; dot files are
        // ignored.
        var loose = Directory.EnumerateFiles(source).Where(f => !Path.GetFileName(f).StartsWith('.')).OrderBy(f => f, StringComparer.Ordinal).FirstOrDefault();
        if (loose != null) throw new ToolException($"{loose} lies directly in the source folder; put assets in a folder (each folder of SRC becomes one bundle)");
        // The file system promises no order, so the ordinal sort fixes the order of the bundles
        // and with it that of the catalog's locations and keys.
        var bundles = Directory.EnumerateDirectories(source)
            .Where(d => !Path.GetFileName(d).StartsWith('.'))
            .OrderBy(d => d, StringComparer.Ordinal)
            .Select(d => ReadFolder(source, d))
            .ToList();
        if (bundles.Count == 0) throw new ToolException($"the source folder {source} has no folders, so there is nothing to build");
        CheckClashes(bundles);
        return bundles;
    }

    private static SourceBundle ReadFolder(string source, string folder)
    {
        string folderName = Path.GetFileName(folder);
        string descriptorPath = Path.Combine(folder, BundleDescriptor.FileName);
        // Without a descriptor the defaults hold: the folder's name, no extra labels, downloaded
        // rather than packaged, compressed.
        var descriptor = File.Exists(descriptorPath) ? BundleDescriptor.Read(descriptorPath) : new BundleDescriptor();
        string name = descriptor.Name ?? folderName;
        if (!IsBundleName(name)) throw new ToolException($"the bundle name \"{name}\" of {folder} may hold only letters, digits, '.', '_' and '-'");
        // The folder's name stays the first label even when the descriptor renames the bundle:
        // folder "ui" with the name "menu" gives bundle "menu" labelled "ui". Repeated labels are
        // dropped.
        var labels = new List<string> { folderName };
        foreach (var label in descriptor.Labels)
        {
            if (string.IsNullOrWhiteSpace(label)) throw new ToolException($"{descriptorPath} has an empty label");
            if (!labels.Contains(label)) labels.Add(label);
        }
        // Only the bundle.json at the top of the folder is left out; "sub/bundle.json" counts as
        // an asset. Slashes are made uniform before sorting, so order and entry paths are the same
        // on every platform.
        var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => !IsHidden(Path.GetRelativePath(folder, f)) && Path.GetRelativePath(folder, f) != BundleDescriptor.FileName)
            .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
        // Holds picture paths without ".png", so "icons/a.png" gives "icons/a". The loop below
        // cuts five characters from "icons/a.json", finds the same stem and leaves that file out
        // as an asset of its own.
        var pictures = files.Where(IsPicture).Select(p => p[..^4]).ToHashSet(StringComparer.Ordinal);
        var assets = new List<SourceAsset>();
        foreach (var entry in files)
        {
            if (!ContentNames.IsSafeEntryPath(entry)) throw new ToolException($"{Path.Combine(folder, entry)} has a name that cannot go in a bundle");
            string file = Path.Combine(folder, entry);
            string sourcePath = folderName + "/" + entry;
            if (IsPicture(entry))
            {
                string sidecar = file[..^4] + ".json";
                assets.Add(new SourceAsset(Path.GetFileNameWithoutExtension(entry), "Sprite", file, entry, sourcePath, File.Exists(sidecar) ? sidecar : null));
            }
            else if (entry.EndsWith(".json", StringComparison.OrdinalIgnoreCase) && pictures.Contains(entry[..^5]))
            {
                // a picture's sidecar travels with its picture
            }
            else
            {
                string fileName = Path.GetFileName(entry);
                // Only the last extension goes: "game.dll.bytes" becomes "game.dll", which
                // LabelsOf then recognises as code, and "readme" stays whole.
                int dot = fileName.LastIndexOf('.');
                string assetName = dot > 0 ? fileName[..dot] : fileName;
                assets.Add(new SourceAsset(assetName, "TextAsset", file, entry, sourcePath, null));
            }
        }
        // Reached also when the folder holds nothing but its descriptor or hidden files.
        if (assets.Count == 0) throw new ToolException($"the folder {folder} holds no assets");
        return new SourceBundle(name, folder, labels, descriptor.Local, descriptor.Compress, assets);
    }

    // A link would publish what it points to, which may lie anywhere outside the folder: the bundles hold only the
    // folder's own files. Hidden entries are never published, so a link among them does no harm.
    private static void RefuseLinks(string source)
    {
        var links = new List<string>();
        var folders = new Stack<DirectoryInfo>();
        folders.Push(new DirectoryInfo(source));
        while (folders.Count > 0)
        {
            foreach (var entry in folders.Pop().EnumerateFileSystemInfos())
            {
                // Skipping a hidden folder here also skips everything below it.
                if (entry.Name.StartsWith('.')) continue;
                // A linked folder is noted but not entered, so the walk stays inside the source
                // and can't circle through a link back to a parent.
                if (entry.LinkTarget != null) links.Add($"{Path.GetRelativePath(source, entry.FullName)} -> {entry.LinkTarget}");
                else if (entry is DirectoryInfo folder) folders.Push(folder);
            }
        }
        if (links.Count == 0) return;
        links.Sort(StringComparer.Ordinal);
        // Names ten links at most: 12 links list ten "and 2 more".
        string listed = string.Join(", ", links.Take(10)) + (links.Count > 10 ? $" and {links.Count - 10} more" : "");
        throw new ToolException($"the source folder {source} holds {(links.Count == 1 ? "a link" : links.Count + " links")}, which the content tool does not follow: {listed}; put the files themselves in the folder");
    }

    /// <summary>The labels of one asset: its bundle's, plus "assembly" for code.</summary>
    public static IEnumerable<string> LabelsOf(SourceBundle bundle, SourceAsset asset)
    {
        foreach (var label in bundle.Labels) yield return label;
        // Added only when the bundle lacks it, so a folder itself called "assembly" doesn't yield
        // the label twice.
        if (asset.Name.Contains(".dll", StringComparison.Ordinal) && !bundle.Labels.Contains(CodeLabel)) yield return CodeLabel;
    }

    /// <summary>
    /// Asset names and labels become keys of one catalog, where CatalogBuilder gathers equal keys
    /// into one entry; a clash would make one key lead to unrelated locations.
    /// </summary>
    private static void CheckClashes(IReadOnlyList<SourceBundle> bundles)
    {
        // Ignores case, so "UI" and "ui" clash: their archives could otherwise differ only in
        // case, which some file systems don't tell apart.
        var bundleNames = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var b in bundles)
        {
            if (!bundleNames.TryAdd(b.Name, b.Folder)) throw new ToolException($"two folders make the bundle \"{b.Name}\": {bundleNames[b.Name]} and {b.Folder}");
        }
        // Shared by all the bundles, and names carry neither folder nor extension: "a/x.png" and
        // "b/x.txt" clash as "x".
        var assetNames = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var b in bundles)
        {
            foreach (var a in b.Assets)
            {
                if (!assetNames.TryAdd(a.Name, a.File)) throw new ToolException($"two assets are named \"{a.Name}\": {assetNames[a.Name]} and {a.File}; asset names must be unique");
            }
        }
        // A separate pass, since a label of the first bundle may equal an asset name in the last.
        foreach (var b in bundles)
        {
            foreach (var label in b.Labels)
            {
                if (assetNames.TryGetValue(label, out var file)) throw new ToolException($"the label \"{label}\" of {b.Folder} is also the name of the asset {file}; keys must not clash");
            }
        }
    }

    private static bool IsPicture(string path) => path.EndsWith(".png", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Tests each segment, so "a/.cache/b.txt" is hidden because of its middle folder.
    /// </summary>
    private static bool IsHidden(string path) => path.Replace('\\', '/').Split('/').Any(s => s.StartsWith('.'));

    /// <summary>
    /// The name becomes the start of a file name, so separators are out; a leading dot is refused
    /// too.
    /// </summary>
    private static bool IsBundleName(string name) =>
        name.Length is > 0 and <= 100 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-') && name[0] != '.';
}
