/*
 * Feeds generated and damaged input to three readers: network frames, rich text and hot-update
 * file lists. CsCheck generators build each input from valid fragments mixed with junk, and
 * FuzzRun passes it to a check that throws on a wrong result. FuzzRun counts every escaping
 * exception as a crash, so a check must catch the reader's own refusal itself. Each fuzz test
 * writes its report before it asserts zero crashes, so the figures are kept when it fails. One
 * further test pins the number of links in a long text.
 */
using System.Text;
using CsCheck;
using Engine.UI;
using Shell.UI;
using Shell.Update;
using Xunit.Abstractions;

namespace Net.Tests.Fuzz;

/// <summary>
/// The readers of outside input under generated and mutated input: the frame reader on whole
/// buffers and along the socket's receive path (the same bytes arriving in random pieces must
/// give the same messages, up to the receive that fails, and the same refusal), the rich-text parser with its touch words and
/// right-to-left stretches, and the hot-update file list. Each input is read or refused with
/// the reader's own error; nothing else escapes.
/// </summary>
public sealed class HostileShellInputFuzzTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Divides the FUZZ_INPUTS total between the fuzz tests here, so it must match their number:
    /// 3,000,000 inputs give 1,000,000 each.
    /// </summary>
    private const int Targets = 3;
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp(540, 960);

    public void Dispose() => _host.Dispose();

    // ---- frames ----

    public sealed record FrameInput(byte[] Bytes, int[] Pieces);

    private static readonly int[] Opcodes = { 1000, 1001, 1021, 1100, 2000, 2001, 2002, 2500, 2999, 3000, 0, -1 };

    /// <summary>
    /// Indexes include negative values and about a fifth of the JSON strings are null. Enciphering
    /// and compression vary independently, so all four combinations occur.
    /// </summary>
    private static readonly Gen<byte[]> OneFrame =
        Gen.Select(Gen.Int[-2, 2100], Gen.OneOfConst(Opcodes), Gen.String[0, 60].Null(0.2), Gen.Bool, Gen.Bool)
            .Select((index, opcode, json, encipher, compress) => FrameBytes.Frame(FrameBytes.Message(index, opcode, json), encipher, compress));

    private static readonly Gen<byte[]> Junk = Gen.Byte.Array[0, 24];

    /// <summary>A few frames and junk, then a few bytes flipped and maybe cut short.</summary>
    private static readonly Gen<FrameInput> Frames =
        Gen.Select(Gen.Frequency((4, OneFrame), (1, Junk)).Array[0, 6], Gen.Select(Gen.Int[0, 4096], Gen.Byte).Array[0, 4], Gen.Int[0, 100], Gen.Int[1, 300].Array[1, 12])
            .Select((parts, flips, cut, pieces) =>
            {
                var bytes = parts.SelectMany(p => p).ToArray();
                // The position is wrapped to the length, so a flip lands inside the buffer.
                // Setting the lowest bit keeps the mask from being zero, so each flip changes its
                // byte.
                foreach (var (at, b) in flips)
                    if (bytes.Length > 0) bytes[at % bytes.Length] ^= (byte)(b | 1);
                // Only values below 20 cut, about one input in five, and they keep cut/20 of the
                // bytes: 5 leaves 50 of 200, and 0 leaves nothing. Cutting at any byte can end the
                // input in the middle of a frame.
                if (cut < 20 && bytes.Length > 0) bytes = bytes[..(bytes.Length * cut / 20)];
                return new FrameInput(bytes, pieces);
            });

    private static string Hex(FrameInput f) => Convert.ToHexString(f.Bytes) + " in pieces " + string.Join(",", f.Pieces);

    /// <summary>
    /// Reads everything in one call. Messages extracted before a bad frame stay in the list and are
    /// returned with the refusal. Only an exception marked Receive counts as a refusal; others
    /// escape and become crashes.
    /// </summary>
    private static (List<(int, int, string?)> Messages, bool Refused) ReadWhole(byte[] bytes)
    {
        var buf = FrameBytes.Buffer(bytes);
        var inflate = new ByteArray(NetworkConfig.RECV_BUF_SIZE);
        var got = new List<NetMessage>();
        try
        {
            FrameCodec.ExtractFrames(buf, inflate, got);
            return (got.Select(m => (m.Index, m.Opcode, m.JsonString)).ToList(), false);
        }
        catch (ZxException e) when (e.triggerType == ZxException.TriggerType.Receive)
        {
            return (got.Select(m => (m.Index, m.Opcode, m.JsonString)).ToList(), true);
        }
    }

    /// <summary>
    /// Never asks the extraction to stop early, so the socket path can be compared with the
    /// whole-buffer read.
    /// </summary>
    private readonly struct NeverStop : FrameCodec.IReadStop
    {
        public bool ShouldStop() => false;
    }

    /// <summary>The socket's receive steps: pieces into the growing buffer, lent messages read during the dispatch, then returned.</summary>
    private static (List<(int, int, string?)> Messages, bool Refused) ReadLikeTheSocket(FrameInput input)
    {
        var recv = new ByteArray(NetworkConfig.RECV_BUF_SIZE);
        var inflate = new ByteArray(NetworkConfig.RECV_BUF_SIZE);
        var pool = new NetMessagePool();
        var got = new List<(int, int, string?)>();
        int at = 0, piece = 0;
        try
        {
            while (at < input.Bytes.Length)
            {
                // A full buffer has to grow before the free size is taken, or the piece would be
                // zero bytes long and the loop would not advance.
                if (recv.IsFull()) recv.AutoExpand(true);
                // Piece lengths are used in turn and start over, limited by the free space and the
                // bytes left. With lengths 100 and 7, and room enough, 250 bytes arrive as 100, 7,
                // 100, 7 and 36.
                int n = Math.Min(Math.Min(input.Pieces[piece++ % input.Pieces.Length], recv.GetFreeSize()), input.Bytes.Length - at);
                Buffer.BlockCopy(input.Bytes, at, recv.GetBuf(), recv.GetLen(), n);
                at += n;
                // The length is raised only after the copy, because the copy uses the old length
                // as its write position.
                recv.SetLen(recv.GetLen() + n);
                try
                {
                    FrameCodec.ExtractFrames(recv, inflate, pool, new NeverStop());
                    // The values are copied out before the finally block returns the lent messages
                    // to the pool. If extraction throws, this line is skipped and the receive adds
                    // nothing.
                    for (int i = 0; i < pool.InUse; i++) got.Add((pool[i].Index, pool[i].Opcode, pool[i].JsonString));
                }
                finally { pool.ReturnAll(); }
                recv.Shrink();
            }
            return (got, false);
        }
        catch (ZxException e) when (e.triggerType == ZxException.TriggerType.Receive)
        {
            return (got, true);
        }
    }

    [Fact]
    public void Frames_in_whole_buffers_and_in_pieces_give_the_same_messages_or_the_same_receive_failure()
    {
        var run = new FuzzRun<FrameInput>("frame reader (whole buffers and socket receive path)", Hex).Run(Frames, FuzzRun<FrameInput>.Count(3000, Targets), input =>
        {
            var whole = ReadWhole(input.Bytes);
            var pieces = ReadLikeTheSocket(input);
            // A receive that ends in a bad frame delivers nothing (the connection is given up), so in
            // pieces a refused input may give fewer of the messages before the bad frame.
            bool same = pieces.Refused ? whole.Messages.Take(pieces.Messages.Count).SequenceEqual(pieces.Messages) : whole.Messages.SequenceEqual(pieces.Messages);
            // Both paths must agree on refusal. After a refusal the pieces need only match the
            // start of the whole list: 3 messages against 5 pass if the first 3 are equal, while a
            // surplus in pieces fails. The throw makes a mismatch count as a crash, recorded with
            // its input.
            if (whole.Refused != pieces.Refused || !same)
                throw new InvalidOperationException($"whole: {whole.Messages.Count} messages, refused {whole.Refused}; in pieces: {pieces.Messages.Count}, refused {pieces.Refused}");
        });
        run.Report(output);
        Assert.True(run.Crashes == 0, run.ToString());
    }

    // ---- rich text ----

    private static readonly string[] RichPieces =
    {
        "<MixType=", "Link", "Img", "Image", "Pfb", "Prefab", "Gif", " Size=(", "40", "99999999999", "2147483648", "2000000000", ",", ", ", ")",
        " Color=#", "FF0000", "00FF0040", "ABC", " Url=", "http://x", ">", "<", "</MixType>", "/>", " Content=", "icon",
        "<color=#FF0000FF>", "</color>", "<ignoreRTL>", "</ignoreRTL>", "<quad size=10 width=1 />", "123,456", "12\uFF0C34", "7\u30018",
        "[", "]", "\u0007", "500,1", "مرحبا", "سلام", "中文", " ", "\u00A0", "\n", "a", "\uD83D\uDE00", "\uD83D",
    };

    /// <summary>
    /// Six draws in seven take a known fragment and the rest a short random string. Joined at
    /// random, fragments form complete, nested or broken tags, with numbers beyond the int range
    /// and half a surrogate pair among them.
    /// </summary>
    private static readonly Gen<string> RichText =
        Gen.Frequency((6, Gen.OneOfConst(RichPieces)), (1, Gen.String[0, 4])).Array[0, 40].Select(parts => string.Concat(parts));

    [Fact]
    public void Rich_texts_parse_to_an_output_text_without_escaping_errors()
    {
        var canvas = new GameObject("Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        var go = new GameObject("Label", typeof(RectTransform));
        go.Transform.SetParent(canvas.Transform, false);
        var label = go.AddComponent<ZxText>();
        label.FontSize = 20;
        label.UseZxRichText = true;
        label.ExpansionHyperLink = new[] { true, true };
        ((RectTransform)go.Transform).SizeDelta = new System.Numerics.Vector2(400, 300);
        var errors = new List<string>();
        // Collects errors that reach the log instead of the caller, so that a failure while the
        // canvas rebuilds can still fail the run.
        void OnLog(string m, string st, LogType t) { if (t is LogType.Exception or LogType.Error) errors.Add(m); }
        // The handler has to come off again in the finally block, or it would stay subscribed
        // after this test.
        EngineLog.MessageReceived += OnLog;
        int n = 0;
        try
        {
            var run = new FuzzRun<string>("rich-text parser", t => t).Run(RichText, FuzzRun<string>.Count(3000, Targets), text =>
            {
                // Touch words are turned into link tags first, and the rich-text parser then reads
                // that result, so it also meets the tags generated here.
                var touched = label.GetTouchWordsOutputText(text);
                var output = label.ParseRichText(touched);
                if (output is null) throw new InvalidOperationException("no output");
                // Matches are found lazily, so the loop is what makes the expression run over the
                // whole text.
                foreach (System.Text.RegularExpressions.Match m in Shell.UI.Arabic.ArabicText.IgnoreRtlTagRegex().Matches(Shell.UI.Arabic.ArabicFixerTool.FixCustom(output)))
                    _ = m.Groups["val"].Value;
                // Every so often the whole label lays out and draws as the canvas rebuilds it.
                if (n++ % 50 == 0)
                {
                    // Laying out and drawing happens on inputs 0, 50, 100 and so on, 60 times in a
                    // run of 3000.
                    label.Value = text;
                    _host.Step(1f / 30f);
                    if (errors.Count > 0) throw new InvalidOperationException(errors[0]);
                }
            });
            run.Report(output);
            Assert.True(run.Crashes == 0, run.ToString());
        }
        finally { EngineLog.MessageReceived -= OnLog; }
    }

    [Fact]
    public void A_long_text_of_coordinates_and_tags_has_every_coordinate_outside_the_tags_linked()
    {
        // 20,000 characters of coordinates and tags (lookarounds to both ends of the text made this take seconds).
        var text = string.Concat(Enumerable.Repeat("12,34 <color=#FF0000FF>5,6</color> ", 600));
        var label = new GameObject("Label", typeof(RectTransform)).AddComponent<ZxText>();
        label.ExpansionHyperLink = new[] { true, true };
        var output = label.GetTouchWordsOutputText(text);
        // Each repeat has one coordinate before the colour tag and one between its opening and
        // closing tags. Both must be linked, so 600 repeats give 1200.
        Assert.Equal(1200, System.Text.RegularExpressions.Regex.Matches(output, "<MixType=link").Count);
    }

    // ---- file lists ----

    private static readonly string[] ListPieces =
    {
        "AssetBundle/ui.bundle", "a/b", "../x", "/etc/passwd", "C:\\x", "|", "||", "0123456789abcdef0123456789abcdef", "12", "0", "99999999999", "-1",
        "\n", "\r\n", " ", "\t", "..", ".", "/", "\\", "%2e", "\0", "中", "x",
    };

    /// <summary>
    /// A valid P-256 public key, generated once for the class, so verification gets past reading
    /// the key and on to the signature.
    /// </summary>
    private static readonly string ListKey = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256).ExportSubjectPublicKeyInfoPem();

    private static readonly Gen<string> FileList =
        Gen.Frequency((6, Gen.OneOfConst(ListPieces)), (1, Gen.String[0, 3])).Array[0, 30].Select(parts => string.Concat(parts));

    [Fact]
    public void File_lists_are_read_or_refused_with_a_format_error_and_what_is_read_writes_back_the_same()
    {
        var run = new FuzzRun<string>("file-list reader", t => t).Run(FileList, FuzzRun<string>.Count(3000, Targets), text =>
        {
            List<HotfixMetaInfo> entries;
            // A FormatException is the only accepted refusal and ends the check normally; any
            // other exception counts as a crash.
            try { entries = HotfixMetaInfo.ToList(text); }
            catch (FormatException) { return; }
            // The result is dropped, since the call only has to return without throwing for
            // whatever path was read.
            foreach (var e in entries) _ = FileListPath.Problem(e.Path);
            var again = HotfixMetaInfo.ToList(HotfixMetaInfo.ToString(entries));
            // Compares entries and not text, so the written form may differ from the input as long
            // as path, hash and size survive the round trip.
            if (!again.Select(e => (e.Path, e.Md5, e.Size)).SequenceEqual(entries.Select(e => (e.Path, e.Md5, e.Size))))
                throw new InvalidOperationException("the written list reads back differently");
            // The signature is the list's own bytes in Base64, so it decodes but has arbitrary
            // length and content. Only an exception would matter here, not the answer.
            _ = FileListSignature.Verify(text, Convert.ToBase64String(Encoding.UTF8.GetBytes(text)), ListKey);
        });
        run.Report(output);
        Assert.True(run.Crashes == 0, run.ToString());
    }
}
