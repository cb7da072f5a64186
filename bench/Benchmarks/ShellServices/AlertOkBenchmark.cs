using BenchmarkDotNet.Attributes;
using Engine;
using Shell.UI;

namespace Benchmarks.ShellServices;

/// <summary>
/// Showing and closing an OK dialog (template clone, set-up, text and resize, stacking under the
/// dialog root, destroy at the frame end) against cloning and destroying the same template by hand.
/// Each operation includes the frame that carries out the destroy.
/// </summary>
[MemoryDiagnoser]
public class AlertOkBenchmark
{
    private HeadlessHost _host = null!;
    private GameObject _template = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.CreateTemp();
        ShellUiArt.EnsureRegistered();
        _template = Engine.Resources.Load<GameObject>("AlertOK")!;
        // Warm the dialog root, the template cache and the glyphs of the texts.
        for (int i = 0; i < 20; i++) ShowAndClose();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void InstantiateTemplateByHand()
    {
        var go = EngineObject.Instantiate(_template);
        EngineObject.Destroy(go);
        _host.Step(1f / 30f);
    }

    [Benchmark]
    public void ShowAndCloseOkDialog() => ShowAndClose();

    private void ShowAndClose()
    {
        var dialog = Alert.Ok((_n++ & 1) == 0 ? "舰队已抵达目标星系。" : "The fleet has arrived.");
        dialog!.Close();
        _host.Step(1f / 30f);
    }
}
