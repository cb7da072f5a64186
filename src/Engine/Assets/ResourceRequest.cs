namespace Engine;

/// <summary>An asynchronous load of a built-in resource; <see cref="Asset"/> is set when it is done (null when missing).</summary>
public sealed class ResourceRequest : AsyncOperation
{
    internal ResourceRequest(string path) => Path = path;

    public string Path { get; }

    public EngineObject? Asset { get; private set; }

    internal void Complete(EngineObject? asset)
    {
        Asset = asset;
        Finish();
    }

    internal void Report(float progress) => SetProgress(progress);
}
