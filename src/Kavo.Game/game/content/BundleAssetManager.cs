using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Core;

/// <summary>
/// Loads template descriptions delivered as separate bundle files: "bundles/&lt;id in lower case&gt;.json" in
/// the content folder. Templates and opened bundles are cached by id until <see cref="UnloadBundle"/>.
/// One per game; a second copy removes itself when created.
/// </summary>
public sealed class BundleAssetManager : Component
{
    private readonly Dictionary<string, TemplateDescription> _prefabs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ContentBundle?> _bundles = new(StringComparer.Ordinal);

    /// <summary>The live manager of the current engine, found among loaded objects when not yet known.</summary>
    public static BundleAssetManager? Instance => CoreUtils.LookupSingleton<BundleAssetManager>();

    public string BundleAssetPath => Path.Combine(Host.Paths.ContentFolder, ContentPaths.BundleFolder);

    /// <summary>Whether a bundle (opened or failed) is recorded under the id.</summary>
    public bool HasBundleRecord(string prefabId) => _bundles.ContainsKey(prefabId);

    protected override void OnCreate() => CoreUtils.ClaimSingleton(this);

    protected override void OnDestroyed()
    {
        CoreUtils.ReleaseSingleton(this);
    }

    /// <summary>
    /// The template description named <paramref name="prefabId"/>: from the cache, else from the bundle
    /// file of that name. Null (logged) when the bundle cannot be opened or lacks a valid asset of that name.
    /// </summary>
    public TemplateDescription? GetPrefab(string prefabId)
    {
        if (_prefabs.TryGetValue(prefabId, out var cached))
        {
            return cached;
        }

        if (!ContentPaths.IsPlainName(prefabId))
        {
            // Ids become file names; anything else could reach outside the bundle folder.
            Log.Error($"BundleAssetManager: '{prefabId}' is not a bundle id; {ContentPaths.PlainNameRule}.");
            return null;
        }

        var bundle = ContentBundle.Open(Host.Paths.ContentFolder, ContentPaths.Bundle(Host.Paths.ContentFolder, prefabId));
        _bundles[prefabId] = bundle;
        if (bundle is null)
        {
            return null;
        }

        var prefab = bundle.Load(prefabId);
        if (prefab is not null)
        {
            _prefabs[prefabId] = prefab;
        }

        return prefab;
    }

    /// <summary>Forgets the bundle recorded under the id with what was loaded from it, and the cached template.</summary>
    public void UnloadBundle(string prefabId)
    {
        _bundles.Remove(prefabId);
        _prefabs.Remove(prefabId);
    }
}
