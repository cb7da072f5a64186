using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;
using Shell.UI;

namespace Benchmarks.UI;

/// <summary>
/// The coordinate touch-word rule over a chat-sized text and a long one (coordinates inside and
/// outside colour tags): the label's rule as the game runs it (pattern without lookarounds, tag
/// brackets checked in one pass) against the same pattern written with lookarounds to both ends
/// of the text, which each match attempt scans.
/// </summary>
[MemoryDiagnoser]
public class CoordinateRuleBenchmark
{
    private const string LookaroundPattern = "(?<=^.*>[^<]*|^[^<>]*)(?:\\[\u0007?)?(([0-9]{1,3})[,\\.\uff0c\u3001]([0-9]{1,3}))(?:\\])?(?=[^>]*<.*$|[^<>]*$)";

    private HeadlessHost _host = null!;
    private ZxText _label = null!;
    private string _text = "";

    [Params(200, 20000)]
    public int Length { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.CreateTemp(540, 960);
        _label = new GameObject("Label", typeof(RectTransform)).AddComponent<ZxText>();
        _label.ExpansionHyperLink = new[] { true, true };
        const string piece = "12,34 <color=#FF0000FF>5,6</color> ";
        _text = string.Concat(Enumerable.Repeat(piece, Length / piece.Length + 1))[..Length];
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public string LabelRuleOnePass() => _label.GetTouchWordsOutputText(_text);

    [Benchmark]
    public int LookaroundPatternMatches() => Regex.Matches(_text, LookaroundPattern).Count;
}
