using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Engine.Rendering;
using Engine.Text;

namespace Benchmarks.Text;

/// <summary>
/// What reaches the GPU when a label needs one new glyph (24 px ideographs into a 1024 px page).
/// WholeRgbaPage is the former scheme: the page was RGBA and any new glyph re-sent all of it.
/// ChangedRectangleAlpha8 is the current one: the page holds one coverage byte per pixel and only
/// the new glyph's rectangle is sent. Each call adds one glyph and copies out exactly the bytes the
/// backend hands to the GPU for it (a window is not needed for that); the "Uploaded B/glyph" column
/// counts them.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(UploadColumnConfig))]
public class AtlasUploadBenchmark
{
    private const int Size = 24;

    private Font _font = null!;
    private int[] _codepoints = null!;
    private int _next;
    private byte[] _staging = Array.Empty<byte>();
    private readonly List<TextureRegion> _regions = new();
    private readonly Dictionary<Texture2D, int> _uploadedVersions = new();

    [GlobalSetup]
    public void Setup()
    {
        // A font of its own: its atlas starts empty whatever ran before.
        _font = Font.Load(Path.Combine(AppContext.BaseDirectory, Font.DefaultFontPath));
        _codepoints = Enumerable.Range(0x4E00, 0x9FA5 - 0x4E00).Where(_font.HasCharacter).ToArray();
    }

    private Texture2D AddGlyph()
    {
        int cp = _codepoints[_next++ % _codepoints.Length];
        _font.RequestCharacters(char.ConvertFromUtf32(cp), Size);
        return _font.Atlas.GetPage(_font.Atlas.PageCount - 1);
    }

    /// <summary>The former scheme: the whole page as RGBA (white, coverage in alpha).</summary>
    [Benchmark(Baseline = true)]
    public long WholeRgbaPage()
    {
        var page = AddGlyph();
        int bytes = page.Width * page.Height * 4;
        if (_staging.Length < bytes) _staging = new byte[bytes];
        var src = page.Pixels;
        for (int i = 0, o = 0; i < src.Length; i++, o += 4)
        {
            _staging[o] = _staging[o + 1] = _staging[o + 2] = 255;
            _staging[o + 3] = src[i];
        }
        return bytes;
    }

    /// <summary>The current scheme: the changed rectangles of the one-byte page.</summary>
    [Benchmark]
    public long ChangedRectangleAlpha8()
    {
        var page = AddGlyph();
        int since = _uploadedVersions.TryGetValue(page, out var v) ? v : int.MinValue;
        long bytes = 0;
        if (!page.TryGetChangedRegions(since, _regions)) _regions.Add(new TextureRegion(0, 0, page.Width, page.Height));
        foreach (var r in _regions)
        {
            if (_staging.Length < r.Area) _staging = new byte[r.Area];
            for (int row = 0; row < r.Height; row++)
                Buffer.BlockCopy(page.Pixels, (r.Y + row) * page.Width + r.X, _staging, row * r.Width, r.Width);
            bytes += r.Area;
        }
        _uploadedVersions[page] = page.Version;
        return bytes;
    }

    /// <summary>Average bytes per new glyph of a method over many glyphs, after the page exists.</summary>
    public static double BytesPerGlyph(string method)
    {
        var bench = new AtlasUploadBenchmark();
        bench.Setup();
        Func<long> run = method == nameof(WholeRgbaPage) ? bench.WholeRgbaPage : bench.ChangedRectangleAlpha8;
        run(); // the page's first upload is not a new-glyph cost
        long total = 0;
        const int glyphs = 200;
        for (int i = 0; i < glyphs; i++) total += run();
        return (double)total / glyphs;
    }

    private sealed class UploadColumnConfig : ManualConfig
    {
        public UploadColumnConfig() => AddColumn(new UploadedBytesColumn());
    }

    private sealed class UploadedBytesColumn : IColumn
    {
        public string Id => nameof(UploadedBytesColumn);
        public string ColumnName => "Uploaded B/glyph";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Size;
        public string Legend => "Pixel bytes sent to the GPU for one new glyph (average of 200)";
        public bool IsAvailable(Summary summary) => true;
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) =>
            BytesPerGlyph(benchmarkCase.Descriptor.WorkloadMethod.Name).ToString("N0");
    }
}
