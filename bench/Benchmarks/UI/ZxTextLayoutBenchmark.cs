using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.UI;
using Shell.UI;

namespace Benchmarks.UI;

/// <summary>
/// A 300-character label of mixed Chinese and Latin text with 5 links and 3 inline images, laid
/// out again each call (the text alternates between two versions that differ in one digit):
/// as a <see cref="ZxText"/> with its markup (tag parsing, placeholders, link boxes) against the
/// plain engine label given the equivalent engine markup (colour tags and quad spacers) of the same text.
/// </summary>
[MemoryDiagnoser]
public class ZxTextLayoutBenchmark
{
    private HeadlessHost _host = null!;
    private Engine.UI.Text _plain = null!;
    private ZxText _zx = null!;
    private readonly string[] _plainTexts = new string[2];
    private readonly string[] _zxTexts = new string[2];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.CreateTemp(1280, 720);
        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        for (int v = 0; v < 2; v++) (_zxTexts[v], _plainTexts[v]) = BuildTexts(v);
        _plain = Label<Engine.UI.Text>(canvasGo.Transform, "Plain");
        _zx = Label<ZxText>(canvasGo.Transform, "Zx");
        _zx.UseZxRichText = true;
        _host.Step(1f / 30f);
        // Rasterise every glyph up front.
        for (int v = 0; v < 2; v++) { PlainLabel(); ZxTextLabel(); }
        if (_zx.Hrefs.Count != 5 || _zx.Emojis.Count != 3 || _plain.CachedTextGenerator.VertexCount != _zx.CachedTextGenerator.VertexCount)
            throw new InvalidOperationException("the two labels do not lay out the same text");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private static T Label<T>(Transform parent, string name) where T : Engine.UI.Text
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.Transform;
        rt.SetParent(parent, false);
        rt.SizeDelta = new Vector2(600, 600);
        var label = go.AddComponent<T>();
        label.FontSize = 24;
        return label;
    }

    /// <summary>The same 300 visible characters in ZxText markup and in engine markup.</summary>
    internal static (string zx, string plain) BuildTexts(int variant)
    {
        const string hanzi = "天体防御值战役通知我军的对敌对势力土星发起了点击前往查看由我方率众成功占领生产中舰队返回基地";
        const string latin = "Fleet Alpha attacks the outpost at level ";
        var rng = new Random(7);
        var zx = new StringBuilder();
        var plain = new StringBuilder();
        int visible = 0, links = 0, images = 0;
        while (visible < 300)
        {
            int run = rng.Next(15, 30);
            var sb = new StringBuilder();
            for (int k = 0; k < run && visible < 300; k++, visible++)
                sb.Append(rng.Next(2) == 0 ? hanzi[rng.Next(hanzi.Length)] : latin[rng.Next(latin.Length)]);
            if (visible == run) sb.Append(variant); // one digit differs between the two versions
            zx.Append(sb);
            plain.Append(sb);
            if (links < 5 && visible < 300)
            {
                string inner = "link " + links + " 链接";
                zx.Append("<MixType=Link Color=#4FC3F7 Url=u").Append(links).Append('>').Append(inner).Append("</MixType>");
                plain.Append("<color=#4FC3F7FF>").Append(inner).Append("</color>");
                visible += inner.Length;
                links++;
            }
            if (images < 3 && links > images * 2)
            {
                zx.Append("<MixType=Img Size=(28,28) Content=icon").Append(images).Append("/>");
                plain.Append("<quad size=28 width=1.00 />");
                visible++;
                images++;
            }
        }
        return (zx.ToString(), plain.ToString());
    }

    [Benchmark(Baseline = true, Description = "engine label, same text")]
    public int PlainLabel()
    {
        _plain.Value = _plainTexts[_next++ & 1];
        _plain.Rebuild();
        return _plain.CachedTextGenerator.VertexCount;
    }

    [Benchmark(Description = "ZxText, 5 links and 3 images")]
    public int ZxTextLabel()
    {
        _zx.Value = _zxTexts[_next++ & 1];
        _zx.Rebuild();
        return _zx.Hrefs.Count;
    }
}
