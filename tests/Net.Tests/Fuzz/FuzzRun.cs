using System.Diagnostics;
using System.Globalization;
using CsCheck;

namespace Net.Tests.Fuzz;

/// <summary>
/// Runs one fuzz target over generated inputs and keeps the figures of the run: inputs, crashes
/// (an exception other than the target's refusal), hangs (an input slower than
/// <see cref="HangSeconds"/>) and the slowest input. The short run takes a fixed seed; with
/// FUZZ_INPUTS set (the long run, see README) it draws that many inputs over all targets from
/// fresh seeds, in chunks.
/// </summary>
internal sealed class FuzzRun<T>
{
    public const double HangSeconds = 1.0;
    private const string Seed = "0N0XIzNsQ0O2";
    private const int Chunk = 2000;
    private const int WarmUp = 200;

    public long Inputs, Crashes, Hangs;
    public double SlowestSeconds;
    public string SlowestInput = "";
    public string FirstCrash = "";

    private readonly string _name;
    private readonly Func<T, string> _describe;

    public FuzzRun(string name, Func<T, string> describe)
    {
        _name = name;
        _describe = describe;
    }

    /// <summary>Inputs for one target: FUZZ_INPUTS (over all <paramref name="targets"/>) or the short run's count.</summary>
    public static long Count(int shortRun, int targets) =>
        long.TryParse(Environment.GetEnvironmentVariable("FUZZ_INPUTS"), NumberStyles.None, CultureInfo.InvariantCulture, out long n) && n > 0
            ? Math.Max(1, n / targets)
            : shortRun;

    public static bool IsLongRun => Environment.GetEnvironmentVariable("FUZZ_INPUTS") is { Length: > 0 };

    public FuzzRun<T> Run(Gen<T> gen, long count, Action<T> check)
    {
        var clock = new Stopwatch();
        void One(T input)
        {
            clock.Restart();
            try { check(input); }
            catch (Exception e)
            {
                Crashes++;
                if (FirstCrash.Length == 0) FirstCrash = Trim(_describe(input)) + " -> " + e;
            }
            double s = clock.Elapsed.TotalSeconds;
            Inputs++;
            if (s > HangSeconds) Hangs++;
            // The first inputs pay for compiling the readers; the slowest is taken after them.
            if (Inputs > WarmUp && s > SlowestSeconds)
            {
                SlowestSeconds = s;
                SlowestInput = Trim(_describe(input));
            }
        }
        if (!IsLongRun)
        {
            gen.Array[(int)count].Sample(cases => { foreach (var c in cases) One(c); }, seed: Seed, iter: 1, threads: 1, print: _ => $"{count} cases");
            return this;
        }
        for (long done = 0; done < count; done += Chunk)
        {
            int n = (int)Math.Min(Chunk, count - done);
            gen.Array[n].Sample(cases => { foreach (var c in cases) One(c); }, iter: 1, threads: 1, print: _ => $"{n} cases");
        }
        return this;
    }

    private static string Trim(string s) => s.Length <= 300 ? s : s[..300] + $"... ({s.Length} chars)";

    public override string ToString() =>
        $"{_name}: {Inputs} inputs, {Crashes} crashes, {Hangs} hangs (over {HangSeconds} s), slowest {SlowestSeconds * 1000:0.###} ms: {SlowestInput}" +
        (FirstCrash.Length > 0 ? Environment.NewLine + "  first crash: " + FirstCrash : "");

    /// <summary>Writes the figures to the test output and, with FUZZ_REPORT set, appends them to that file.</summary>
    public void Report(Xunit.Abstractions.ITestOutputHelper output)
    {
        output.WriteLine(ToString());
        if (Environment.GetEnvironmentVariable("FUZZ_REPORT") is { Length: > 0 } file) File.AppendAllText(file, ToString() + Environment.NewLine);
    }
}
