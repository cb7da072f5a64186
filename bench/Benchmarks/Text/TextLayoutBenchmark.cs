using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Text;
using Engine.UI;

namespace Benchmarks.Text;

/// <summary>
/// Layout of 100-character labels of mixed Chinese and Latin text with colour tags, wrapped in a
/// 360 px rectangle: a fresh layout of a different label each call, the same label laid out again
/// after invalidation (the per-frame rebuild case), and a repeat of unchanged text (cache hit),
/// against a bare loop that only sums the font's advance widths over the same visible characters.
/// </summary>
[MemoryDiagnoser]
[OperationsPerSecond]
public class TextLayoutBenchmark
{
    private const int Labels = 16;

    private Font _font = null!;
    private string[] _texts = null!;
    private int[][] _visibleCodepoints = null!;
    private TextGenerator _generator = null!;
    private TextGenerationSettings _settings;
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _font = Font.Default ?? throw new InvalidOperationException("default font missing");
        _texts = new string[Labels];
        _visibleCodepoints = new int[Labels][];
        var rng = new Random(42);
        const string hanzi = "天体防御值战役通知我军的对敌对势力土星发起了点击前往查看由我方率众成功占领生产中舰队返回基地";
        const string latin = "Fleet Alpha attacks the outpost at 123,456 level 12 ";
        for (int i = 0; i < Labels; i++)
        {
            var sb = new StringBuilder();
            var visible = new List<int>();
            while (visible.Count < 100)
            {
                bool tag = rng.Next(6) == 0;
                if (tag) sb.Append("<color=#ffcc00ff>");
                int run = rng.Next(3, 9);
                for (int k = 0; k < run && visible.Count < 100; k++)
                {
                    char c = rng.Next(2) == 0 ? hanzi[rng.Next(hanzi.Length)] : latin[rng.Next(latin.Length)];
                    sb.Append(c);
                    visible.Add(c);
                }
                if (tag) sb.Append("</color>");
            }
            _texts[i] = sb.ToString();
            _visibleCodepoints[i] = visible.ToArray();
        }
        _settings = new TextGenerationSettings
        {
            Font = _font, FontSize = 24, Color = Color.White, Extents = new Vector2(360, 400), Pivot = new Vector2(0.5f, 0.5f),
            Alignment = TextAnchor.UpperLeft, HorizontalOverflow = HorizontalWrapMode.Wrap, VerticalOverflow = VerticalWrapMode.Overflow,
            RichText = true,
        };
        _generator = new TextGenerator();
        foreach (var t in _texts) _generator.Populate(t, _settings);   // rasterise every glyph up front
    }

    [Benchmark(Baseline = true, Description = "bare advance-width loop")]
    public float AdvanceLoop()
    {
        var cps = _visibleCodepoints[_next++ % Labels];
        float x = 0;
        for (int i = 0; i < cps.Length; i++) x += _font.GetAdvance(cps[i], 24);
        return x;
    }

    [Benchmark(Description = "Populate, new label each call")]
    public int PopulateDifferentLabels()
    {
        _generator.Populate(_texts[_next++ % Labels], _settings);
        return _generator.VertexCount;
    }

    [Benchmark(Description = "Populate, same label after Invalidate")]
    public int PopulateSameLabelInvalidated()
    {
        _generator.Invalidate();
        _generator.Populate(_texts[0], _settings);
        return _generator.VertexCount;
    }

    [Benchmark(Description = "Populate, unchanged (cache hit)")]
    public int PopulateUnchanged()
    {
        _generator.Populate(_texts[0], _settings);
        return _generator.VertexCount;
    }

    [Benchmark(Description = "GetPreferredHeight, new label each call")]
    public float PreferredHeight() => _generator.GetPreferredHeight(_texts[_next++ % Labels], _settings);
}
