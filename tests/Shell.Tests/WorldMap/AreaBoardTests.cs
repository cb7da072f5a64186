/*
 * Checks the board that shows an area's name over a background image and fades it in and out.
 * Build makes the object tree by hand, and Run advances the headless host in frames of 0.1 s, so a
 * fade moves on only when a test steps it. The timed tests rely on one cycle being over 2 s after
 * ShowArea.
 */
using Engine.UI;

namespace Shell.Tests.WorldMap;

public class AreaBoardTests
{
    /// <summary>
    /// The board is handed no references, so it has to find the image and the text among its
    /// children. It is added last because both must already be hidden when AddComponent returns.
    /// </summary>
    private static (_AreaBoard Board, Image Img, Text Txt) Build()
    {
        var root = new GameObject("board");
        var imgGo = new GameObject("bg");
        imgGo.Transform.SetParent(root.Transform);
        var img = imgGo.AddComponent<Image>();
        img.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var txtGo = new GameObject("name");
        txtGo.Transform.SetParent(root.Transform);
        var txt = txtGo.AddComponent<Text>();
        var board = root.AddComponent<_AreaBoard>();
        return (board, img, txt);
    }

    private static void Run(HeadlessHost host, float seconds)
    {
        // The small tolerance absorbs the rounding of repeated 0.1f additions, which could
        // otherwise cost one extra frame.
        for (float t = 0; t < seconds - 1e-4f; t += 0.1f) host.Step(0.1f);
    }

    [Fact]
    public void Creation_hides_both()
    {
        using var host = HeadlessHost.CreateTemp();
        var (_, img, txt) = Build();
        Assert.False(img.Enabled);
        Assert.False(txt.Enabled);
    }

    [Fact]
    public void ShowArea_fades_in_then_out_and_hides_again()
    {
        using var host = HeadlessHost.CreateTemp();
        var (board, img, txt) = Build();
        board.ShowArea("North Reach");

        Assert.Equal("North Reach", txt.Value);
        Assert.True(img.Enabled);
        Assert.True(txt.Enabled);
        // No frame has run yet, so ShowArea itself must set the alpha to zero.
        Assert.Equal(0f, img.Color.A);
        Assert.Equal(0.6f, img.Color.B, 4);       // the colour is kept

        Run(host, 0.6f);
        Assert.InRange(img.Color.A, 0.01f, 0.99f);
        Run(host, 0.7f);                          // 1.3 s: fully in, fading out
        Assert.True(img.Color.A > 0.5f);
        Assert.True(img.Enabled);
        Run(host, 1.0f);                          // 2.3 s: the cycle is over
        Assert.False(img.Enabled);
        Assert.False(txt.Enabled);
    }

    [Fact]
    public void A_second_ShowArea_restarts_the_cycle()
    {
        using var host = HeadlessHost.CreateTemp();
        var (board, img, txt) = Build();
        board.ShowArea("First");
        Run(host, 1.0f);
        board.ShowArea("Second");
        Assert.Equal("Second", txt.Value);
        Assert.Equal(0f, img.Color.A);

        // This is 2.9 s after the first call: fades left over from it would have hidden the image
        // by now.
        Run(host, 1.9f);                          // the first cycle would have ended at 2.0 s
        Assert.True(img.Enabled);
        Assert.True(img.Color.A > 0f);
        Run(host, 0.3f);                          // 2.0 s after the second call
        Assert.False(img.Enabled);
        Assert.False(txt.Enabled);
    }

    [Fact]
    public void Reset_stops_the_fades()
    {
        using var host = HeadlessHost.CreateTemp();
        var (board, img, txt) = Build();
        board.ShowArea("Somewhere");
        Run(host, 0.5f);
        board.Reset();
        // Whatever alpha Reset leaves is accepted; a fade still running would change it within the
        // next half second.
        float alpha = img.Color.A;
        Run(host, 0.5f);
        Assert.Equal(alpha, img.Color.A);
        Assert.False(img.Enabled);
        Assert.False(txt.Enabled);
    }
}
