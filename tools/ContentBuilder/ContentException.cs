namespace ContentBuilder;

/// <summary>Content that cannot be built: the file and the reason.</summary>
public sealed class ContentException(string file, string reason, Exception? inner = null)
    : Exception($"{file}: {reason}", inner)
{
    public string File { get; } = file;
    public string Reason { get; } = reason;
}
