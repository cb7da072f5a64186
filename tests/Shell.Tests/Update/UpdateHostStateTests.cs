using Shell.Update;

namespace Shell.Tests.Update;

/// <summary>What the code loader and the update side keep belongs to the host that made it: the next host starts clean.</summary>
public sealed class UpdateHostStateTests : IDisposable
{
    private HeadlessHost _host = HeadlessHost.CreateTemp();

    public void Dispose()
    {
        CodeLoader.Use(null);
        _host.Dispose();
    }

    private void NextHost()
    {
        _host.Dispose();
        _host = HeadlessHost.CreateTemp();
    }

    /// <summary>A loader that records its disposal and whether the host that used it was still the running one then.</summary>
    private sealed class RecordingLoader : AssemblyCodeLoader, IDisposable
    {
        public RecordingLoader() : base(typeof(global::Game).Assembly) { }

        public int Disposed;
        public int GenerationAtDispose = -1;

        public void Dispose()
        {
            Disposed++;
            GenerationAtDispose = EngineRuntime.Generation;
        }
    }

    [Fact]
    public void The_next_host_lets_the_loaded_module_go_once_and_starts_with_the_hybrid_loader_and_none_loaded()
    {
        var loader = new RecordingLoader();
        CodeLoader.Use(loader);
        CodeLoader.Type = CodeLoader.CodeLoaderType.Reflection;
        int generation = EngineRuntime.Generation;
        Assert.Same(loader, CodeLoader.Current);

        NextHost();

        Assert.Equal(1, loader.Disposed);
        // Let go before the next host's state is made (while the last host's log is still open).
        Assert.Equal(generation, loader.GenerationAtDispose);
        Assert.Null(CodeLoader.Current);
        Assert.Equal(CodeLoader.CodeLoaderType.Hybrid, CodeLoader.Type);

        NextHost();
        Assert.Equal(1, loader.Disposed);
    }

    [Fact]
    public void An_unload_inside_a_host_disposes_the_loader_and_the_next_host_does_not_dispose_it_again()
    {
        var loader = new RecordingLoader();
        CodeLoader.Use(loader);
        CodeLoader.Unload();
        Assert.Equal(1, loader.Disposed);
        Assert.Null(CodeLoader.Current);
        NextHost();
        Assert.Equal(1, loader.Disposed);
    }

    [Fact]
    public void The_version_read_in_one_host_and_the_update_manager_are_not_the_next_hosts()
    {
        VersionManager.GetVersion();
        VersionManager.SetVersion("1.11.0.42");
        Assert.Equal("1.11.0.42", VersionManager.GetVersion());
        var manager = HotUpdateManager.Instance;
        Assert.Same(manager, HotUpdateManager.Instance);

        // Another installation of this package, on a hot update of its own.
        NextHost();
        PlayerPrefs.SetString(VersionManager.KeyOriginVersion, VersionManager.VERSION);
        PlayerPrefs.SetString(VersionManager.KeyVersion, "1.11.0.7");

        Assert.Equal("1.11.0.7", VersionManager.GetVersion());
        Assert.NotSame(manager, HotUpdateManager.Instance);
    }
}
