namespace Engine;

/// <summary>An asynchronous bundle open; <see cref="assetBundle"/> is set when it is done (null when it failed).</summary>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    internal AssetBundleCreateRequest(string path) => Path = path;

    public string Path { get; }

#pragma warning disable IDE1006 // the engine's own name for it
    public AssetBundle? assetBundle { get; private set; }
#pragma warning restore IDE1006

    internal void Complete(AssetBundle? bundle)
    {
        assetBundle = bundle;
        Finish();
    }

    internal void Report(float progress) => SetProgress(progress);
}

/// <summary>An asynchronous asset load from an open bundle; <see cref="asset"/> is set when it is done.</summary>
public sealed class AssetBundleRequest : AsyncOperation
{
    internal AssetBundleRequest(string name) => AssetName = name;

    public string AssetName { get; }

    public EngineObject? Asset { get; private set; }

    internal void Complete(EngineObject? loaded)
    {
        Asset = loaded;
        Finish();
    }

    internal void Report(float progress) => SetProgress(progress);
}
