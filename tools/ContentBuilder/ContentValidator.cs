/*
 * Check is the entry, and for kinds that can refer to others it calls Make. Make hands Resolve to
 * the asset reader as a callback, and Resolve calls Make for the target, so references are
 * followed depth first. The fields carry the state of that recursion: what is finished, what is
 * under way and who is asking. ContentBuild calls Check inside a running headless host and reads
 * References only after the last asset.
 */
using Engine;
using Engine.Rendering;
using Shell.Localisation;

namespace ContentBuilder;

/// <summary>
/// Makes every asset as the game would (templates, images, meshes, materials, fonts, term tables,
/// data) so that broken content stops the build, and records which assets each one refers to.
/// References are found like at run time: by the file-name part of the name, in the content first,
/// then among the built-in resources.
/// </summary>
public sealed class ContentValidator
{
    /// <summary>
    /// One name can occur in several folders, hence a list per name.
    /// </summary>
    private readonly Dictionary<string, List<ContentAsset>> _byFileName = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Finished objects, so an asset with several referrers is made once and shared.
    /// </summary>
    private readonly Dictionary<ContentAsset, EngineObject> _made = new();
    private readonly HashSet<ContentAsset> _making = new();
    /// <summary>
    /// Holds the same assets as _making, but in order: the top is the one whose reader is now
    /// calling Resolve.
    /// </summary>
    private readonly Stack<ContentAsset> _current = new();

    public ContentValidator(IEnumerable<ContentAsset> assets)
    {
        foreach (var a in assets)
        {
            if (!_byFileName.TryGetValue(a.AssetName, out var list)) _byFileName[a.AssetName] = list = new();
            list.Add(a);
        }
    }

    /// <summary>Per asset, the content assets it refers to.</summary>
    public Dictionary<ContentAsset, HashSet<ContentAsset>> References { get; } = new();

    public void Check(ContentAsset asset)
    {
        if (asset.Kind is BundleAssetKind.Binary or BundleAssetKind.AudioClip or BundleAssetKind.Text) return;
        if (asset.Kind == BundleAssetKind.TermTable)
        {
            // The parsed table is dropped; only a FormatException matters here.
            try { TermTable.Parse(new TextAsset(asset.Bytes).Text, asset.AssetName); }
            catch (FormatException e) { throw new ContentException(asset.SourceFile, e.Message, e); }
            return;
        }
        Make(asset);
    }

    private EngineObject Make(ContentAsset asset)
    {
        // This must come before the cycle test. With A to B and A to C to B, the second visit to B
        // returns the finished object, whereas A to B to A finds A still in _making and throws.
        if (_made.TryGetValue(asset, out var done)) return done;
        if (!_making.Add(asset)) throw new ContentException(asset.SourceFile, "it refers to itself through other assets (a reference cycle).");
        _current.Push(asset);
        try
        {
            var made = BundleAssetReaders.Read(asset.Kind, asset.Bytes, asset.AssetName, Resolve);
            _made[asset] = made;
            return made;
        }
        catch (ContentException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new ContentException(asset.SourceFile, e.Message, e);
        }
        finally
        {
            // Undone on failure too, so the referring asset is on top again when its reader goes
            // on.
            _current.Pop();
            _making.Remove(asset);
        }
    }

    private EngineObject? Resolve(string name, Type type)
    {
        string file = name[(name.LastIndexOf('/') + 1)..];
        if (_byFileName.TryGetValue(file, out var candidates))
        {
            // Filtering by type first means that a namesake of an unsuitable kind causes no
            // ambiguity. If none fits, the search goes on to the built-in resources.
            var fitting = candidates.Where(c => BundleAssetReaders.MayGive(c.Kind, type)).ToList();
            if (fitting.Count > 1)
                throw new ContentException(_current.Peek().SourceFile, $"the reference '{name}' is ambiguous: {string.Join(", ", fitting.Select(f => f.SourceFile))}.");
            if (fitting.Count == 1)
            {
                var target = fitting[0];
                var owner = _current.Peek();
                // Records direct references only, including those within one bundle; ContentBuild
                // drops the latter and Transitive follows the chains.
                if (!References.TryGetValue(owner, out var refs)) References[owner] = refs = new();
                refs.Add(target);
                return Fit(Make(target), type);
            }
        }
        return Engine.Resources.Load(name, type);
    }

    /// <summary>
    /// Adapts the target to the wanted type, or gives null if it cannot. Only the texture is kept
    /// in _made, so each sprite reference to it gets a new Sprite.
    /// </summary>
    private static EngineObject? Fit(EngineObject made, Type type)
    {
        if (type.IsInstanceOfType(made)) return made;
        if (made is GameObject go && typeof(Component).IsAssignableFrom(type)) return go.GetComponent(type);
        if (made is Texture2D texture && type == typeof(Sprite)) return Sprite.Create(texture);
        return null;
    }
}
