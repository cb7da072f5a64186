using System.Globalization;
using Xunit.Abstractions;

namespace Content.Tests.Demo;

/// <summary>
/// The soak: the demo road under random faults. A short run here; a long one with
/// SOAK_MINUTES (for example 60) and the report in SOAK_REPORT (see README).
/// </summary>
public sealed class DemoSoakTests(ITestOutputHelper output) : IDisposable
{
    private readonly DemoWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_demo_road_under_random_faults_never_sticks_and_every_request_ends_in_an_answer_or_a_failure()
    {
        double minutes = double.TryParse(Environment.GetEnvironmentVariable("SOAK_MINUTES"), NumberStyles.Float, CultureInfo.InvariantCulture, out var m) ? m : 0.5;
        var reportFile = Environment.GetEnvironmentVariable("SOAK_REPORT");
        void Progress(string line)
        {
            output.WriteLine(line);
            if (reportFile is not null) File.AppendAllText(reportFile, line + Environment.NewLine);
        }
        var soak = new DemoSoak(_w, seed: 17, Progress);
        var report = soak.Run(TimeSpan.FromMinutes(minutes), TimeSpan.FromMinutes(Math.Max(0.1, Math.Min(5, minutes / 12))));
        Progress(report.ToString());

        Assert.Empty(report.Stuck);
        Assert.Equal(0, report.PendingAtEnd);
        Assert.Equal(report.RequestsSent, report.RequestsAnswered + report.RequestsFailed);
        Assert.True(report.RequestsSent > 0, "the player sent no request: " + report);
        Assert.Empty(_w.Errors());
    }
}
