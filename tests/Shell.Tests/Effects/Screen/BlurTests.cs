/*
 * Tests the blurred background from camera capture to displayed texture, on the GPU path and on
 * the CPU path, and then the CPU filters alone. StartBlur on the background switches the camera on
 * for one capture, which the effect keeps in CurBuffer. Activating the background blurs that
 * capture into UsedBuffer and shows it in the RawImage. BlurEffect.GpuOverride chooses the path
 * and is static, so it must be set before the capture and cleared after each test.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Shell.Effects;

namespace Shell.Tests.Effects;

public sealed class BlurTests : IDisposable
{
    /// <summary>
    /// The 200 × 100 view gives captures of 50 × 25, the size the tests use to recognise blur
    /// passes.
    /// </summary>
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp(200, 100);

    public void Dispose()
    {
        // Static state outlives the test instance: without this reset the next test would inherit
        // the forced path.
        BlurEffect.GpuOverride = null;
        _host.Dispose();
    }

    /// <summary>
    /// The headless backend keeps the passes of the last frame only, so a test has to read them
    /// before it steps again.
    /// </summary>
    private static HeadlessRecorderBackend Recorder => (HeadlessRecorderBackend)FrameRenderer.Backend;

    /// <summary>
    /// Builds a disabled camera with the effect and an inactive background linked to it. The camera
    /// must stay off so that it renders only on request, and the background must stay inactive
    /// until _blurEffect is set. One step lets the scene settle before the test starts.
    /// </summary>
    private (BlurEffect blur, BlurBg bg, Camera cam) Scene()
    {
        var camGo = new GameObject("BlurCamera");
        var cam = camGo.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0.2f, 0.4f, 0.8f, 1f);
        var blur = camGo.AddComponent<BlurEffect>();
        cam.Enabled = false;
        var canvasGo = new GameObject("Canvas", typeof(RectTransform));
        canvasGo.AddComponent<Canvas>();
        var bgGo = new GameObject("Bg", typeof(RectTransform));
        bgGo.Transform.SetParent(canvasGo.Transform, false);
        bgGo.SetActive(false);
        bgGo.AddComponent<RawImage>();
        var bg = bgGo.AddComponent<BlurBg>();
        bg._blurEffect = blur;
        _host.Step(0.05f);
        return (blur, bg, cam);
    }

    [Fact]
    public void A_background_shown_before_any_capture_has_no_texture()
    {
        var (_, bg, _) = Scene();
        bg.GameObject.SetActive(true);
        Assert.Null(bg.GameObject.GetComponent<RawImage>()!.Texture);
    }

    [Fact]
    public void Two_requests_before_a_frame_capture_once_and_the_camera_goes_off_again()
    {
        var (blur, bg, cam) = Scene();
        int rendered = 0;
        bg.RegisterRenderedCallback(() => rendered++);
        bg.StartBlur();
        bg.StartBlur();
        Assert.True(cam.Enabled);
        // The first step makes the capture; the two more would expose a second capture or a camera
        // left on.
        _host.Step(0.05f);
        _host.Step(0.05f);
        _host.Step(0.05f);
        Assert.Equal(1, rendered);
        Assert.False(cam.Enabled);
        Assert.NotNull(blur.CurBuffer);
    }

    [Fact]
    public void On_the_gpu_the_capture_and_the_blur_are_blits_through_the_shader_passes()
    {
        BlurEffect.GpuOverride = true;
        var (blur, bg, _) = Scene();
        blur.BlurIterations = 2;
        bg.StartBlur();
        _host.Step(0.05f);
        // Pass 0 into a quarter-size texture (down-sampling by 2 bits), spacing 3 / 2².
        var capture = Recorder.LastFrame.Single(p => p.Target is { } t && t.Width == 50 && t.Height == 25);
        // Single also checks that the capture draws exactly one item.
        var m0 = capture.Items.Single().Material!;
        Assert.Equal((0f, 0.75f), (m0.GetFloat("_Pass"), m0.GetFloat(BlurEffect.DownSampleProperty)));
        Assert.IsType<RenderTexture>(blur.CurBuffer);

        bg.GameObject.SetActive(true);
        _host.Step(0.05f);
        // The capture was made in the frame before, so these are the blits of the blur alone: one
        // copy and two per iteration, five in all for two iterations. The copy is skipped in the
        // comparison below.
        var blits = Recorder.LastFrame.Where(p => p.Name == "Blit" && p.Target is { Width: 50 }).ToList();
        // A copy, then horizontal and vertical per iteration, with the spacing growing by one.
        var passes = blits.Select(p => (p.Items[0].Material!.GetFloat("_Pass", -1), p.Items[0].Material!.GetFloat(BlurEffect.DownSampleProperty, -1))).ToList();
        Assert.Equal(new[] { (1f, 0.75f), (2f, 0.75f), (1f, 1.75f), (2f, 1.75f) }, passes.Skip(1));
        Assert.Same(blur.UsedBuffer, bg.GameObject.GetComponent<RawImage>()!.Texture);
    }

    [Fact]
    public void Headless_the_capture_is_the_camera_image_down_sampled_and_blurred_on_the_cpu()
    {
        BlurEffect.GpuOverride = false;
        var (blur, bg, _) = Scene();
        bg.StartBlur();
        _host.Step(0.05f);
        _host.Step(0.05f);
        var capture = Assert.IsType<Texture2D>(blur.CurBuffer);
        Assert.Equal((50, 25), (capture.Width, capture.Height));
        // Activation blurs at once: the texture is read without another step.
        bg.GameObject.SetActive(true);
        var shown = Assert.IsType<Texture2D>(bg.GameObject.GetComponent<RawImage>()!.Texture);
        // The camera cleared to one colour: its blur is that colour.
        Assert.Equal(new Color32(51, 102, 204, 255), shown.GetPixel(25, 12));
        // Hiding the background lets go of the blurred texture.
        bg.GameObject.SetActive(false);
        Assert.Null(blur.UsedBuffer);
    }

    [Fact]
    public void The_cpu_blur_spreads_a_dot_by_the_shader_weights_and_keeps_its_energy()
    {
        var dot = new Texture2D(21, 1);
        dot.SetPixel(10, 0, new Color32(255, 255, 255, 255));
        // The image is one row high, so a horizontal pass with a spacing of one texel shows the
        // weights directly around x = 10. Pixel 16, six texels away, is out of reach and stays 0.
        var blurred = GaussianBlurCpu.Blur(dot, horizontal: true, tapSpacing: 1f);
        Assert.Equal(58, blurred.GetPixel(10, 0).R); // 255 × 0.227
        Assert.Equal(blurred.GetPixel(9, 0), blurred.GetPixel(11, 0));
        Assert.Equal(4, blurred.GetPixel(14, 0).R); // 255 × 0.0162
        Assert.Equal(0, blurred.GetPixel(16, 0).R);
        int sum = Enumerable.Range(0, 21).Sum(x => blurred.GetPixel(x, 0).R);
        // Each pixel is rounded to a whole byte, so the sum may miss 255 by a few units.
        Assert.InRange(sum, 250, 260);
        // The centre weight counts once and each other weight twice, for its left and right tap.
        // Together they must come to 1, or the blur would brighten or darken the image.
        Assert.Equal(1f, GaussianBlurCpu.Weights[0] + 2 * GaussianBlurCpu.Weights.Skip(1).Sum(), 2);
    }

    [Fact]
    public void Down_sampling_shifts_the_size_right_and_averages_neighbours()
    {
        var img = new Texture2D(8, 4);
        for (int x = 0; x < 8; x++)
        for (int y = 0; y < 4; y++)
            img.SetPixel(x, y, x < 4 ? new Color32(0, 0, 0, 255) : new Color32(200, 200, 200, 255));
        // A shift of 1 halves both sides, 8 × 4 to 4 × 2. The two pixels checked are opposite
        // corners, far enough from the edge at x = 4 to average a single colour.
        var down = GaussianBlurCpu.DownSample(img, 1, 2f);
        Assert.Equal((4, 2), (down.Width, down.Height));
        Assert.Equal(0, down.GetPixel(0, 0).R);
        Assert.Equal(200, down.GetPixel(3, 1).R);
    }
}
