using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Text;

namespace Benchmarks.Text;

/// <summary>
/// Rich-text parsing of a megabyte of hostile input (only '&lt;', and '&lt;' with one '&gt;' at
/// the very end) against a megabyte of plain letters: the parser must stay linear.
/// </summary>
[MemoryDiagnoser]
public class RichTextParseBenchmark
{
    private const int Length = 1 << 20;

    private readonly RichTextParser _parser = new();
    private readonly List<LayoutChar> _output = new(Length);
    private string _letters = null!, _opens = null!, _opensThenClose = null!;

    [GlobalSetup]
    public void Setup()
    {
        _letters = new string('a', Length);
        _opens = new string('<', Length);
        _opensThenClose = new string('<', Length - 1) + ">";
    }

    private int Parse(string text)
    {
        _parser.Parse(text, true, new Color32(255, 255, 255, 255), 24, false, false, _output);
        return _output.Count;
    }

    [Benchmark(Baseline = true)]
    public int Letters() => Parse(_letters);

    [Benchmark]
    public int OnlyOpeningBrackets() => Parse(_opens);

    [Benchmark]
    public int OpeningBracketsThenOneClosing() => Parse(_opensThenClose);
}
