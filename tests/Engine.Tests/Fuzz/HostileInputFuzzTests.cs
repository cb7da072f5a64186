/*
 * Feeds generated input to the object templates, the PlayerPrefs store and the text generator.
 * Static generators describe the input, and ForEachCase draws the cases and runs the check on them
 * one after another. The template and settings checks are round trips: what was written is read
 * back and must come out the same. The template tests also count both outcomes, so input that is
 * nearly all accepted or nearly all refused fails the test. Cases share the host, the static
 * AssetResolver and PlayerPrefs, so each one has to clear away what it made.
 */
using System.Text;
using CsCheck;
using Engine.Tests.Assets;
using Engine.Text;
using Newtonsoft.Json.Linq;
using static Engine.Tests.Text.TextTestSupport;

namespace Engine.Tests.Fuzz;

/// <summary>
/// Random and mutated templates, settings files and rich texts, thousands of each from a fixed
/// seed: each input is either accepted or refused with the error made for it; nothing crashes,
/// hangs or grows without bound.
/// </summary>
public sealed class HostileInputFuzzTests : IDisposable
{
    /// <summary>
    /// Another seed changes every generated case, and with them the counts that the template tests
    /// compare with their lower limits.
    /// </summary>
    private const string Seed = "0N0XIzNsQ0O2";

    /// <summary>
    /// Runs the check on count cases drawn together from the fixed seed (a sampler's later
    /// iterations would take fresh random seeds), naming the first case that fails.
    /// </summary>
    private static void ForEachCase<T>(Gen<T> gen, int count, Action<T> check, Func<T, string>? describe = null)
    {
        // The whole array is a single sample, which is why iter is 1. One thread is used because
        // the checks change static state and plain counters. The printed form is only the case
        // count, since a failure would otherwise print thousands of inputs; the exception below
        // names the one that matters.
        gen.Array[count].Sample(cases =>
        {
            for (int i = 0; i < cases.Length; i++)
            {
                try { check(cases[i]); }
                catch (Exception e)
                {
                    throw new InvalidOperationException($"case {i} failed: {(describe ?? (c => $"{c}"))(cases[i])}", e);
                }
            }
        }, seed: Seed, iter: 1, threads: 1, print: _ => $"{count} cases");
    }

    private readonly HeadlessHost _host = HeadlessHost.CreateTemp();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The fields cover many value forms, such as numbers, enum names, vectors as arrays and as
    /// objects, and references as plain paths and as objects, so that random edits reach many
    /// branches of the reader.
    /// </summary>
    private const string BaseTemplate = """
    {
      "name": "Panel", "layer": 5, "tag": "Window",
      "transform": { "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": [2, 2, 2] },
      "components": [
        { "type": "Probe", "fields": {
            "number": 42, "big": 9000000000, "speed": 1.5, "small": 255, "title": "标题", "flag": true,
            "mood": "angry", "sides": "Left, Right", "v2": [1, 2], "v3": { "x": 1, "y": 2, "z": 3 },
            "turn": [0, 0, 90], "tint": "#FF000080", "area": [0, 0, 10, 20], "numbers": [1, 2, 3], "words": ["a"],
            "slot": { "label": "one", "count": 1, "target": "Body/Label" }, "slots": [ { "label": "x" } ],
            "other": "Body", "sibling": { "ref": "Body/Label", "component": "Probe" }, "anchor": "Body/Label",
            "targets": ["Body", { "ref": "Body/Label" }]
        } }
      ],
      "children": [ { "name": "Body", "active": false, "children": [
          { "name": "Label", "components": [ { "type": "Probe", "enabled": false, "fields": { "number": 2 } } ] } ] } ]
    }
    """;

    /// <summary>
    /// Besides structural marks, the pieces hold a number too large for a double, an integer too
    /// large for 64 bits, an escaped NUL, half a surrogate pair, comment openings and a colour with
    /// wrong digits.
    /// </summary>
    private static readonly string[] JsonPieces =
    {
        "{", "}", "[", "]", ",", ":", "\"", "null", "true", "-1", "1e309", "99999999999999999999", "0.5", "\"name\"",
        "\"children\"", "\"components\"", "\"type\"", "\"Probe\"", "\"fields\"", "\"mood\"", "\"ref\"", "\"asset\"",
        "\"..\"", "\"/\"", "\\u0000", "\\ud83d", "\"#GGG\"", "//", "/*", "\n", " ",
    };

    /// <summary>A valid template with a few random edits: text cut out, pieces of JSON put in, parts repeated.</summary>
    private static readonly Gen<string> MutatedTemplate =
        Gen.Select(Gen.Int[1, 6], Gen.Int.Array[18], Gen.Int[0, JsonPieces.Length - 1].Array[6], (edits, positions, pieces) =>
        {
            // Each of the up to six edits uses three position numbers and one piece, hence the
            // arrays of 18 and 6.
            var sb = new StringBuilder(BaseTemplate);
            for (int e = 0; e < edits; e++)
            {
                // The cast to uint turns a negative number into a usable index: with a length of
                // 10, -1 becomes 4294967295 and gives 5. Math.Max guards against a remainder by
                // zero if earlier cuts emptied the text.
                int at = (int)((uint)positions[3 * e] % (uint)Math.Max(1, sb.Length));
                int len = (int)((uint)positions[3 * e + 1] % 12u);
                switch ((uint)positions[3 * e + 2] % 3u)
                {
                    // The length is 0 to 11 and is limited to what is left after the position, so
                    // a cut near the end stays within the text.
                    case 0: sb.Remove(at, Math.Min(len, sb.Length - at)); break;
                    case 1: sb.Insert(at, JsonPieces[pieces[e]]); break;
                    // Copies up to 44 characters and inserts them before themselves, which can
                    // repeat keys, brackets or parts of values.
                    default: sb.Insert(at, sb.ToString(at, Math.Min(len * 4, sb.Length - at))); break;
                }
            }
            return sb.ToString();
        });

    /// <summary>Trees built from the template keys with random values.</summary>
    private static readonly Gen<string> RandomTemplate = Gen.Recursive<JToken>((depth, self) =>
    {
        // Infinite and NaN doubles are replaced by 0, because JSON has no number form for them.
        // The strings mix usable names with an empty one and a path that leads upwards.
        var scalar = Gen.OneOf(
            Gen.Int.Select(i => (JToken)i), Gen.Double.Select(d => (JToken)(double.IsFinite(d) ? d : 0)), Gen.Bool.Select(b => (JToken)b),
            Gen.OneOfConst("Probe", "Transform", "Body", ".", "angry", "Left, Right", "#FF0000", "", "../x").Select(s => (JToken)s),
            Gen.Const<JToken>(JValue.CreateNull()));
        // Below this depth only plain values are drawn, which ends the recursion and limits the
        // size of the tree.
        if (depth > 4) return scalar;
        var keys = Gen.OneOfConst("name", "layer", "active", "tag", "transform", "components", "children", "type", "fields",
            "enabled", "position", "rotation", "scale", "number", "mood", "sides", "v3", "tint", "slots", "other", "sibling", "ref", "component", "asset", "label");
        // Five values are drawn for up to five keys and the spare ones are ignored. A key drawn
        // twice overwrites its earlier value.
        var obj = Gen.Select(keys.Array[0, 5], self.Array[5], (ks, vs) =>
        {
            var o = new JObject();
            for (int i = 0; i < ks.Length; i++) o[ks[i]] = vs[i];
            return (JToken)o;
        });
        var arr = self.Array[0, 3].Select(items => (JToken)new JArray(items));
        // The weights make half of the values plain, a third objects and a sixth arrays.
        return Gen.Frequency((3, scalar), (2, obj), (1, arr));
    }).Select(t => t.ToString(Newtonsoft.Json.Formatting.None));

    [Fact]
    public void Templates_are_built_or_refused_with_a_template_error_and_what_is_built_round_trips()
    {
        // Every asset reference resolves to null, so the outcome depends on the template text and
        // not on real assets.
        ObjectTemplates.AssetResolver = (_, _) => null;
        int built = 0, refused = 0;
        ForEachCase(Gen.OneOf(MutatedTemplate, RandomTemplate), 4000, json =>
        {
            GameObject root;
            // Only TemplateException counts as a refusal; any other exception reaches ForEachCase
            // and fails the test.
            try { root = ObjectTemplates.FromJson(json, "pfb_Fuzz"); }
            catch (TemplateException) { refused++; return; }
            built++;
            try
            {
                string written;
                // A template that was read may still be refused by the writer. That case ends here
                // without counting as refused, and the finally block still destroys its tree.
                try { written = ObjectTemplates.ToJson(root); }
                catch (TemplateException) { return; }
                var back = ObjectTemplates.FromJson(written, "pfb_Fuzz");
                // The two written texts are compared, not the input, because the input may differ
                // from the writer's own form in spacing or key order.
                Assert.Equal(written, ObjectTemplates.ToJson(back));
                // No frame runs between cases, so a destroy that waits for the end of the frame
                // would let the trees pile up.
                EngineObject.DestroyImmediate(back);
            }
            finally { EngineObject.DestroyImmediate(root); }
        });

        Assert.True(built > 50 && refused > 50, $"{built} built, {refused} refused: the inputs do not reach both outcomes");
        // Nothing may be left in the scene, including parts of trees whose template was refused
        // midway.
        Assert.Empty(SceneManager.ActiveScene.GetRootGameObjects());
    }

    /// <summary>
    /// The fixed names include empty ones, dots and slashes, which have a meaning in paths. "Body"
    /// is listed twice to make equal names more likely.
    /// </summary>
    private static readonly Gen<string> ObjectName = Gen.OneOf(
        Gen.OneOfConst("Body", "Label", "a/b", ".", "", " spaced ", "中文", "..", "./x", "Body"),
        Gen.String[Gen.Char, 0, 6]);

    /// <summary>A recipe for a tree built in code: per object its name, parent (an earlier object) and field values.</summary>
    private sealed record Node(string Name, int Parent, int Number, float Speed, int Mood, string Title, int Other, bool Active, int Layer);

    /// <summary>
    /// The last number packs two values: its lowest bit gives the active flag and the rest the
    /// layer from 0 to 31, so 7 means inactive on layer 3. An Other of -1 means no reference.
    /// </summary>
    private static readonly Gen<Node[]> TreeRecipe =
        Gen.Select(ObjectName, Gen.Int[0, 1000], Gen.Int, Gen.Float, Gen.Int[-1, 4], Gen.String[Gen.Char, 0, 12], Gen.Int[-1, 40], Gen.Int[0, 63],
                (name, parent, number, speed, mood, title, other, bits) => new Node(name, parent, number, speed, mood, title, other, bits % 2 == 0, bits / 2))
            .Array[1, 12];

    private static GameObject Build(Node[] nodes)
    {
        var objects = new List<GameObject>();
        for (int i = 0; i < nodes.Length; i++)
        {
            var n = nodes[i];
            var go = GameObject.CreateTemplate(n.Name);
            // The remainder picks an object already in the list, so the tree has one root and no
            // loops: for object 5, a Parent of 17 gives object 2.
            if (i > 0) go.Transform.SetParent(objects[n.Parent % i].Transform, false);
            go.Layer = n.Layer;
            if (i > 0 && !n.Active) go.SetActive(false);
            var probe = go.AddComponent<Probe>();
            probe.Number = n.Number;
            probe.Speed = n.Speed;
            // The cast also lets through numbers that the enum may not name.
            probe.Mood = (Mood)n.Mood;
            probe.Title = n.Title;
            objects.Add(go);
        }
        // References are set in a second pass because they may point to an object created later,
        // or to the object itself.
        for (int i = 0; i < nodes.Length; i++)
            if (nodes[i].Other >= 0) objects[i].GetComponent<Probe>()!.Other = objects[nodes[i].Other % nodes.Length];
        return objects[0];
    }

    [Fact]
    public void Trees_built_in_code_are_written_so_that_the_reader_reads_them_back_or_are_refused_clearly()
    {
        ObjectTemplates.AssetResolver = (_, _) => null;
        int written = 0, refused = 0;
        ForEachCase(TreeRecipe, 3000, nodes =>
        {
            var root = Build(nodes);
            try
            {
                string json;
                try { json = ObjectTemplates.ToJson(root); }
                catch (TemplateException) { refused++; return; }
                written++;
                var back = ObjectTemplates.FromJson(json, "pfb_Fuzz");
                Assert.Equal(json, ObjectTemplates.ToJson(back));
                EngineObject.DestroyImmediate(back);
            }
            finally { EngineObject.DestroyImmediate(root); }
        }, n => string.Join(" | ", n.Select(x => x.ToString())));
        Assert.True(written > 100 && refused > 100, $"{written} written, {refused} refused");
    }

    /// <summary>
    /// The three sources are raw bytes, bytes behind a byte-order mark, and well-formed settings
    /// with a random key, kind and value, some of them cut short.
    /// </summary>
    private static readonly Gen<byte[]> SettingsFile = Gen.OneOf(
        Gen.Byte.Array[0, 300],
        // A byte-order mark makes the reader decode the rest as UTF-16 or UTF-32.
        Gen.Select(Gen.OneOfConst(new byte[] { 0xFF, 0xFE }, new byte[] { 0xFE, 0xFF }, new byte[] { 0xFF, 0xFE, 0, 0 }, new byte[] { 0xEF, 0xBB, 0xBF }),
            Gen.Byte.Array[0, 40], (bom, rest) => bom.Concat(rest).ToArray()),
        Gen.Select(Gen.String[Gen.Char, 0, 20], Gen.OneOfConst("s", "i", "f", "q", ""), Gen.String[Gen.Char, 0, 20], Gen.Int[0, 80],
            (key, kind, value, cut) =>
            {
                var json = new JObject { [key] = new JObject { ["t"] = kind, ["v"] = value }, ["ok"] = new JObject { ["t"] = "i", ["v"] = "7" } }.ToString();
                var bytes = Encoding.UTF8.GetBytes(json);
                // Only a cut that is a multiple of 3 and shorter than the file is applied: 9 keeps
                // nine bytes, 10 leaves the file whole and 0 empties it.
                return cut < bytes.Length && cut % 3 == 0 ? bytes[..cut] : bytes;
            }));

    [Fact]
    public void Settings_files_of_any_content_load_without_throwing_and_any_accepted_value_is_read_back()
    {
        var dir = Directory.CreateTempSubdirectory("prefs-fuzz-").FullName;
        ForEachCase(Gen.Select(SettingsFile, Gen.String[Gen.Char, 0, 30], Gen.Float, Gen.String[Gen.Char, 1, 8]), 2000, c =>
        {
            var (file, text, number, key) = c;
            File.WriteAllBytes(Path.Combine(dir, "prefs.json"), file);
            // Copies set aside by earlier cases are removed, so they do not gather in the
            // directory over 2,000 cases.
            foreach (var aside in Directory.GetFiles(dir, "prefs.json.corrupt-*")) File.Delete(aside);
            PlayerPrefs.Open(dir);
            // The values do not matter. The three reads must simply not throw, whether "ok" is
            // missing or held as another kind.
            _ = PlayerPrefs.GetString("ok") + PlayerPrefs.GetInt("ok") + PlayerPrefs.GetFloat("ok");

            bool accepted = true;
            try { PlayerPrefs.SetString("text", text); }
            catch (ArgumentException) { accepted = false; }
            PlayerPrefs.SetFloat("number", number);
            PlayerPrefs.Save();
            // Opening the store again makes the following reads depend on the saved file and not
            // on values still in memory.
            PlayerPrefs.Open(dir);
            // The "<missing>" default tells a lost value from an empty text. A refusal is accepted
            // only when the text holds a surrogate.
            if (accepted) Assert.Equal(text, PlayerPrefs.GetString("text", "<missing>"));
            else Assert.Contains(text, c => char.IsSurrogate(c));

            bool keyAccepted = true;
            try { PlayerPrefs.SetInt(key, 7); }
            catch (ArgumentException) { keyAccepted = false; }
            PlayerPrefs.Save();
            PlayerPrefs.Open(dir);
            if (keyAccepted) Assert.Equal(7, PlayerPrefs.GetInt(key, -1));
            else Assert.Contains(key, c => char.IsSurrogate(c));
            // Bits are compared because NaN is not equal to itself, while 0 and -0 are equal
            // although their bits differ.
            Assert.Equal(BitConverter.SingleToInt32Bits(number), BitConverter.SingleToInt32Bits(PlayerPrefs.GetFloat("number", -42f)));
        }, c => $"file of {c.Item1.Length} bytes [{Convert.ToHexString(c.Item1)}], text '{c.Item2}', key '{c.Item4}'");
    }

    /// <summary>
    /// Joins up to 60 pieces of tags, values and plain characters, so tags are often unclosed,
    /// crossed or cut. Both halves of an emoji also appear alone.
    /// </summary>
    private static readonly Gen<string> RichText = Gen.OneOfConst(
            "<", ">", "/", "<b>", "</b>", "<i>", "</i>", "<color=", "#ff0000", "#F0F8", "red", "</color>", "<size=", "12", "0", "-3",
            "</size>", "<quad size=", " width=", " height=", "/>", "=", "'", "\"", " ", "\n", "a", "W", "中", "文", "\uD83D\uDE00",
            "\uD83D", "\uDC00", "\t", "\u200B", "1e38", "NaN")
        .Array[0, 60].Select(parts => string.Concat(parts));

    [Fact]
    public void Rich_texts_of_any_shape_lay_out_one_character_per_source_unit_within_the_atlas_limits()
    {
        // Three pages of 256 fill up quickly with sizes up to 200, so the page limit comes under
        // pressure. The font and generator serve all cases, which lets anything they hold on to
        // add up in the memory check.
        var font = NewFont(pageSize: 256, maxPages: 3);
        var generator = new TextGenerator();
        // Collecting before both measurements leaves out garbage, so the difference shows memory
        // that is still held.
        long before = GC.GetTotalMemory(forceFullCollection: true);
        ForEachCase(Gen.Select(RichText, Gen.Int[1, 200], Gen.Bool), 5000, c =>
        {
            var (text, size, wrap) = c;
            var s = Settings(font, width: 300, height: 2000, size: size);
            s.RichText = true;
            s.HorizontalOverflow = wrap ? Engine.UI.HorizontalWrapMode.Wrap : Engine.UI.HorizontalWrapMode.Overflow;
            Assert.True(generator.Populate(text, s));
            // Tag characters count as well, and an emoji counts as two units: "<b>a</b>" must give
            // 8 characters and 32 vertices.
            Assert.Equal(text.Length, generator.CharacterCount);
            Assert.Equal(4 * text.Length, generator.Verts.Count);
            Assert.InRange(font.Atlas.PageCount, 1, 3);
        }, t => $"{t.Item1.Length} units at {t.Item2} px: {t.Item1}");
        long grown = GC.GetTotalMemory(forceFullCollection: true) - before;
        Assert.True(grown < 64L * 1024 * 1024, $"the heap grew by {grown} bytes");
    }
}
