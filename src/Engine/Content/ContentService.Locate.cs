using System.Runtime.InteropServices;
using Engine.Logging;

namespace Engine.Content;

public sealed partial class ContentService
{
    // The locations of one key in the first locator that knows it.
    private IReadOnlyList<Location>? LocateKey(object key) => LocateKey(key, LocatorSnapshot());

    private static IReadOnlyList<Location>? LocateKey(object key, IReadOnlyList<Locator> locators)
    {
        for (int i = 0; i < locators.Count; i++)
            if (locators[i].TryLocate(key, out var found)) return found;
        return null;
    }

    // The loaded locators as they stand; a locator never changes once built, so a worker may read the snapshot.
    private Locator[] LocatorSnapshot() => catalogs.Select(c => (Locator)c.Locator).ToArray();

    // what the last size measure located, for the download that follows it; or what a catalog update located ahead
    // for the measure that follows it
    private NeededBundles? lastBundles;

    // The bundles the keys need, each once. The size measure leaves its answer (kept) to the download that follows it
    // with the same keys over the same locators: at scale, locating every key of a large catalog is most of a plan.
    private List<Location> BundlesNeeded(IReadOnlyList<object> keys, MergeMode mode, IReadOnlyList<Locator> locators, bool keep)
    {
        var last = Interlocked.Exchange(ref lastBundles, null);
        if (last == null || !last.Answers(keys, mode, locators) || last.Located() is not var (bundles, unknown))
        {
            (bundles, unknown) = LocateBundles(keys, mode, locators);
            last = new NeededBundles(keys, mode, locators, Task.FromResult((bundles, unknown)));
        }
        RefuseAllUnknown(keys, unknown);
        WarnUnknown(unknown);
        if (keep) lastBundles = last;
        return bundles;
    }

    // An update is followed by a size measure of every key of its new catalogs, over the locators in use once they are
    // put in use: located now, while the catalogs are cached, and taken only when that is what the measure asks.
    private NeededBundles LocateAhead(IReadOnlyList<(string Id, Locator Locator)> inUse, IReadOnlyList<VerifiedCatalog> updated)
    {
        var locators = inUse.Select(c => updated.LastOrDefault(u => u.Fetch.Id == c.Id)?.Map ?? c.Locator).ToArray();
        var keys = new List<object>();
        foreach (var catalog in updated) keys.AddRange(catalog.Map.Keys);
        var ahead = new NeededBundles(keys, MergeMode.Union, locators, Task.Run(() => LocateBundles(keys, MergeMode.Union, locators)));
        lastBundles = ahead;
        return ahead;
    }

    private static (List<Location> Bundles, List<object> Unknown) LocateBundles(IReadOnlyList<object> keys, MergeMode mode, IReadOnlyList<Locator> locators) =>
        (DistinctBundles(Locate(keys, mode, locators, out var unknown)), unknown);

    private static void RefuseAllUnknown(IReadOnlyList<object> keys, List<object> unknown)
    {
        if (keys.Count > 0 && unknown.Count == keys.Count) throw new ContentException($"no loaded catalog has any of the keys {Describe(unknown)}");
    }

    private sealed record NeededBundles(IReadOnlyList<object> Keys, MergeMode Mode, IReadOnlyList<Locator> Locators, Task<(List<Location> Bundles, List<object> Unknown)> Work)
    {
        // none when the work failed: it is done again by the one who asks, and fails there as itself
        public (List<Location> Bundles, List<object> Unknown)? Located()
        {
            Work.ContinueWith(static _ => { }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default).Wait();
            return Work.IsCompletedSuccessfully ? Work.Result : null;
        }

        public bool Answers(IReadOnlyList<object> keys, MergeMode mode, IReadOnlyList<Locator> locators)
        {
            if (mode != Mode || keys.Count != Keys.Count || locators.Count != Locators.Count) return false;
            for (int i = 0; i < Locators.Count; i++)
            {
                if (!ReferenceEquals(locators[i], Locators[i])) return false;
            }
            for (int i = 0; i < Keys.Count; i++)
            {
                if (!Equals(keys[i], Keys[i])) return false;
            }
            return true;
        }
    }

    private void WarnUnknown(List<object> unknown)
    {
        if (unknown.Count > 0) host.Log.Write(LogLevel.Warning, $"content: no loaded catalog has the keys {Describe(unknown)}; they are left out");
    }

    private static List<Location> Locate(IReadOnlyList<object> keys, MergeMode mode, IReadOnlyList<Locator> locators, out List<object> unknown)
    {
        // a union (an update's every key) is gathered as it goes: no list per key
        bool union = mode is not (MergeMode.UseFirst or MergeMode.Intersection);
        var perKey = new List<IReadOnlyList<Location>>();
        var seen = new HashSet<Location>(ReferenceEqualityComparer.Instance);
        var gathered = new List<Location>();
        unknown = new List<object>();
        // the first locator's own keys, in its order, are each found there: its answers are taken without a lookup
        var inOrder = union && locators.Count > 0 && locators[0] is LocationMap first ? first.LocatedInOrder(keys) : null;
        for (int k = 0; k < keys.Count; k++)
        {
            var key = keys[k];
            var found = inOrder != null ? inOrder[k] : key == null ? null : LocateKey(key, locators);
            if (found == null)
            {
                unknown.Add(key!);
                continue;
            }
            if (!union) perKey.Add(found);
            else
            {
                for (int i = 0; i < found.Count; i++)
                {
                    if (seen.Add(found[i])) gathered.Add(found[i]);
                }
            }
        }
        return mode switch
        {
            MergeMode.UseFirst => perKey.Count == 0 ? new List<Location>() : perKey[0].ToList(),
            MergeMode.Intersection => perKey.Count == 0 ? new List<Location>() : perKey[0].Where(l => perKey.All(p => p.Contains(l))).Distinct().ToList(),
            _ => gathered,
        };
    }

    // The bundles that hold the locations: each bundle location itself, each asset's dependencies; each bundle once.
    private List<BundlePlan> BundlesOf(IEnumerable<Location> locations) => DistinctBundles(locations).Select(PlanBundle).ToList();

    // The remote bundles of those that the cache lacks. What the cache's record holds is passed over before anything
    // is resolved: planning an update of a large catalog does work only for what changed.
    private List<BundleFetch> Missing(List<Location> bundles)
    {
        var missing = new List<BundleFetch>();
        foreach (var bundle in bundles)
        {
            if (bundle.RequestOptions is BundleRequestOptions o && Cache.Record.Holds(o)) continue;
            if (PlanBundle(bundle).Fetch is { } fetch && !Cache.IsOnDisk(fetch)) missing.Add(fetch);
        }
        return missing;
    }

    // Each bundle location once, and each version of a bundle file (its name and hash) once, in the order first met.
    private static List<Location> DistinctBundles(IEnumerable<Location> locations)
    {
        // the first version of each name, and the rare further versions of a name
        var versions = new Dictionary<string, BundleRequestOptions>(StringComparer.Ordinal);
        HashSet<(string, (Sha256Digest, string?))>? further = null;
        HashSet<Location>? unplanned = null;
        var bundles = new List<Location>();
        foreach (var l in locations)
        {
            if (l.Provider == Location.BundleProvider) Add(l);
            else
            {
                foreach (var d in l.Dependencies)
                {
                    if (d.Provider == Location.BundleProvider) Add(d);
                }
            }
        }
        return bundles;

        void Add(Location bundle)
        {
            if (bundle.RequestOptions is not BundleRequestOptions o)
            {
                // one without options is kept, once, for its plan to name the fault
                if ((unplanned ??= new(ReferenceEqualityComparer.Instance)).Add(bundle)) bundles.Add(bundle);
                return;
            }
            // a location met again names a version met already: no set of the locations themselves
            ref var first = ref CollectionsMarshal.GetValueRefOrAddDefault(versions, o.FileName, out bool named);
            if (!named) first = o;
            else if (first!.HashKey == o.HashKey || !(further ??= new()).Add((o.FileName, o.HashKey))) return;
            bundles.Add(bundle);
        }
    }

    private BundlePlan PlanBundle(Location bundle)
    {
        var options = bundle.RequestOptions as BundleRequestOptions
            ?? throw new ContentException($"the bundle location {bundle} has no bundle request options");
        string id = Resolve(bundle);
        // The transformed id, not the catalog's own, decides whether the bundle is remote. A null
        // fetch tells the download methods to skip it.
        return new BundlePlan(bundle, options, id, PackageFiles.IsRemote(id) ? Cache.FetchFor(id, options) : null);
    }

    // Content comes from the web or from the package: a local id elsewhere (a file of this machine that an address
    // from outside named, such as file:///dev/zero) is refused before anything is opened.
    private static void RefuseOutsidePackage(string id, string package)
    {
        if (IsInPackage(id, package)) return;
        throw new ContentException($"\"{id}\" is refused: content is read only from http or https addresses and from the package's own files ({package})");
    }

    private static bool IsInPackage(string id, string package)
    {
        if (package.Length == 0) return false;
        if (package.StartsWith("jar:", StringComparison.OrdinalIgnoreCase))
            return id.StartsWith(package + "/", StringComparison.Ordinal) && ContentNames.IsSafeEntryPath(id[(package.Length + 1)..]);
        string path = Path.GetFullPath(PackageFiles.LocalPath(id));
        string root = Path.GetFullPath(PackageFiles.LocalPath(package)).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return path.StartsWith(root, StringComparison.Ordinal);
    }

    private static string Describe(IEnumerable<object> keys)
    {
        var list = keys.Select(k => "\"" + k + "\"").ToList();
        // Seven keys show as the first five "and 2 more".
        return list.Count <= 5 ? string.Join(", ", list) : string.Join(", ", list.Take(5)) + $" and {list.Count - 5} more";
    }
}
