/*
 * Covers the pool of temporary render textures and the passes that post-processing and blits add
 * to a frame. The pool tests request and release textures and watch the static counters. The
 * others step the host once or twice and inspect the pass list kept by the recording backend: a
 * camera with effects draws into a temporary, each effect reads the previous image, and the last
 * one writes to the camera's own destination. Pool, renderer and backend are static, so the host
 * created for each test is what gives it a clean start.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RenderTextureAndPostProcessTests : IDisposable
{
    private readonly HeadlessHost _host = HeadlessHost.CreateTemp(200, 100);
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The cast holds while the headless host's recorder is installed; with another backend it
    /// throws InvalidCastException.
    /// </summary>
    private static HeadlessRecorderBackend Recorder => (HeadlessRecorderBackend)FrameRenderer.Backend;

    [Fact]
    public void Temporary_textures_are_reused_by_size()
    {
        var a = RenderTexture.GetTemporary(64, 32, 24);
        Assert.True(a.IsTemporary);
        Assert.Equal(1, RenderTexturePool.ActiveCount);
        RenderTexture.ReleaseTemporary(a);
        Assert.Equal(0, RenderTexturePool.ActiveCount);
        Assert.Equal(1, RenderTexturePool.FreeCount);

        // Swapped sides or another depth value must not match the free texture, so a is still free
        // for the request after these two.
        Assert.NotSame(a, RenderTexture.GetTemporary(32, 64, 24));
        Assert.NotSame(a, RenderTexture.GetTemporary(64, 32, 0));
        var again = RenderTexture.GetTemporary(64, 32, 24);
        Assert.Same(a, again);
        Assert.NotSame(a, RenderTexture.GetTemporary(64, 32, 24)); // a is in use
    }

    [Fact]
    public void Releasing_twice_or_releasing_a_non_temporary_texture_is_ignored()
    {
        var a = RenderTexture.GetTemporary(16, 16);
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(new RenderTexture(16, 16, 0));
        RenderTexture.ReleaseTemporary(null);
        // Of the four releases only the first counts. Had the second put a into the free list
        // again, b and c below would be the same texture and two users would overwrite each other.
        Assert.Equal(1, RenderTexturePool.FreeCount);
        var b = RenderTexture.GetTemporary(16, 16);
        var c = RenderTexture.GetTemporary(16, 16);
        Assert.Same(a, b);
        Assert.NotSame(b, c);
    }

    [Fact]
    public void Idle_free_textures_are_destroyed_after_some_frames()
    {
        var a = RenderTexture.GetTemporary(16, 16);
        RenderTexture.ReleaseTemporary(a);
        new GameObject("cam").AddComponent<Camera>();
        // The runs stop one frame short of the limit and then one frame past it, so the test does
        // not depend on which exact frame destroys the texture.
        _host.Run(RenderTexturePool.IdleFramesBeforeDestroy - 1);
        Assert.False(a.IsDestroyed);
        _host.Run(2);
        Assert.True(a.IsDestroyed);
        Assert.Equal(0, RenderTexturePool.FreeCount);
        // A destroyed texture must have left the free list too, or this request would hand it out
        // again.
        Assert.NotSame(a, RenderTexture.GetTemporary(16, 16));
    }

    [Fact]
    public void Reset_empties_the_pool()
    {
        RenderTexture.ReleaseTemporary(RenderTexture.GetTemporary(8, 8));
        RenderTexture.GetTemporary(8, 8);
        // Creating a second host performs the reset. The counters are static, so the textures
        // taken under the first host would otherwise still be counted.
        using var next = HeadlessHost.CreateTemp();
        Assert.Equal(0, RenderTexturePool.FreeCount);
        Assert.Equal(0, RenderTexturePool.ActiveCount);
    }

    [Fact]
    public void Post_process_pass_renders_camera_into_a_temporary_then_blits_to_its_viewport()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        // The left half of the 200 x 100 screen gives a viewport of 100 x 100 pixels, which is
        // also the size of the temporary.
        cam.Rect = new Rect(0, 0, 0.5f, 1f);
        var grade = new Material(Shader.Find("Hidden/ColorGrade"));
        cam.GameObject.AddComponent<PostProcessPass>().Material = grade;

        _host.Step(1 / 30f);
        var passes = Recorder.LastFrame;
        Assert.Equal(2, passes.Count);
        var scene = passes[0];
        Assert.NotNull(scene.Target);
        Assert.True(scene.Target!.IsTemporary);
        Assert.Equal((100, 100), (scene.Target.Width, scene.Target.Height));
        // Inside the temporary the camera fills the whole surface; its place on the screen matters
        // only to the blit that follows.
        Assert.Equal(new Rect(0, 0, 100, 100), scene.Viewport);
        var blit = passes[1];
        Assert.Null(blit.Target);
        Assert.Equal(new Rect(0, 0, 100, 100), blit.Viewport);
        Assert.True(blit.Overlay);
        var item = blit.Items.Single();
        Assert.Same(grade, item.Material);
        Assert.Same(scene.Target, item.Texture);
        // Released after the frame, and the same texture serves the next frame.
        Assert.Equal(0, RenderTexturePool.ActiveCount);
        _host.Step(1 / 30f);
        // This works because the texture went back to the pool before the second frame asked for
        // the same size.
        Assert.Same(scene.Target, Recorder.LastFrame[0].Target);
    }

    [Fact]
    public void Chained_post_processes_end_in_the_camera_target()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        var target = new RenderTexture(40, 20);
        cam.TargetTexture = target;
        var first = new Material(Shader.Find("Hidden/Blur")) { Name = "blur" };
        var second = new Material(Shader.Find("Hidden/Vignette")) { Name = "vignette" };
        cam.GameObject.AddComponent<PostProcessPass>().Material = first;
        cam.GameObject.AddComponent<PostProcessPass>().Material = second;
        var disabled = cam.GameObject.AddComponent<PostProcessPass>();
        disabled.Material = new Material(Shader.Find("Hidden/Other"));
        // With a material set, only the Enabled flag keeps this effect out, and the count of three
        // passes below (scene, blur, vignette) proves that it is.
        disabled.Enabled = false;

        _host.Step(1 / 30f);
        var passes = Recorder.LastFrame;
        Assert.Equal(3, passes.Count);
        // The chain runs in the order the components were added: scene image into blur, blur
        // result into vignette, vignette into the camera's target.
        Assert.Same(passes[0].Target, passes[1].Items[0].Texture);
        Assert.Same(first, passes[1].Items[0].Material);
        Assert.Same(passes[1].Target, passes[2].Items[0].Texture);
        Assert.Same(second, passes[2].Items[0].Material);
        Assert.Same(target, passes[2].Target);
        // The blur reads one image while writing the other, so the two steps need separate
        // temporaries.
        Assert.NotSame(passes[0].Target, passes[1].Target);
    }

    [Fact]
    public void Blit_outside_rendering_becomes_the_first_pass_of_the_next_frame()
    {
        var src = new Texture2D(4, 4);
        var dst = new RenderTexture(8, 8);
        new GameObject("cam").AddComponent<Camera>();
        // No frame is being built at this point, so the blit is held back and placed ahead of the
        // camera's pass in the next one.
        Graphics.Blit(src, dst);
        _host.Step(1 / 30f);
        var passes = Recorder.LastFrame;
        Assert.Equal(new[] { "Blit", "cam" }, passes.Select(p => p.Name).ToArray());
        Assert.Same(dst, passes[0].Target);
        Assert.Equal(new Rect(0, 0, 8, 8), passes[0].Viewport);
        Assert.Same(src, passes[0].Items[0].Texture);
        Assert.Same(Graphics.BlitMaterial, passes[0].Items[0].Material);
        _host.Step(1 / 30f);
        // The held blit is used up by the first frame; a second step must not repeat it.
        Assert.Equal(new[] { "cam" }, Recorder.LastFrame.Select(p => p.Name).ToArray());
    }

    [Fact]
    public void Blit_inside_a_producer_is_appended_in_order()
    {
        var src = new Texture2D(4, 4);
        var mat = new Material(Shader.Find("Hidden/Fx"));
        // The producer runs while the frame is being built, so its blit joins that frame after the
        // camera. The null destination is the screen, hence the 200 x 100 viewport below.
        Action<RenderFrame> producer = _ => Graphics.Blit(src, null, mat);
        FrameRenderer.RegisterOverlayProducer(0, producer);
        try
        {
            new GameObject("cam").AddComponent<Camera>();
            _host.Step(1 / 30f);
            var passes = Recorder.LastFrame;
            Assert.Equal(new[] { "cam", "Blit" }, passes.Select(p => p.Name).ToArray());
            Assert.Equal(new Rect(0, 0, 200, 100), passes[1].Viewport);
            Assert.Same(mat, passes[1].Items[0].Material);
        }
        finally
        {
            // Producers are registered on the static renderer, so this one must go even when an
            // assertion fails, or it would add its blit to the frames of later tests.
            FrameRenderer.UnregisterOverlayProducer(producer);
        }
    }

    /// <summary>Captures one downsampled copy of the camera image and passes the image through.</summary>
    private sealed class CaptureEffect : ImageEffect
    {
        public Material? Blur;
        /// <summary>
        /// Held across frames: the effect owns this texture until its next call to OnRenderImage
        /// hands it back.
        /// </summary>
        public RenderTexture? Captured;
        /// <summary>
        /// When set, the effect fails before it records any blit, so it leaves no pass behind.
        /// </summary>
        public bool Throw;

        protected internal override void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            if (Throw) throw new InvalidOperationException("effect failed");
            // Gives back the capture of the previous call before taking a new one, so at most one
            // stays checked out. On the first call Captured is null, which the release ignores.
            RenderTexture.ReleaseTemporary(Captured);
            // Shifting by two divides each side by four: a 100 x 100 source gives 25 x 25.
            Captured = RenderTexture.GetTemporary(source.Width >> 2, source.Height >> 2);
            Graphics.Blit(source, Captured, Blur, 0);
            // Without this copy the camera image would not reach the destination, because the
            // capture above goes to a different texture.
            Graphics.Blit(source, destination);
            // Switches the camera off in the middle of its own rendering. The frame in progress
            // still completes, and the next one has no pass for it.
            GetComponent<Camera>()!.Enabled = false;
        }
    }

    [Fact]
    public void Image_effect_captures_a_downsampled_copy_and_passes_the_image_through()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        // The right half of the screen, so the effect's image is 100 x 100 and the final blit has
        // to start at x = 100.
        cam.Rect = new Rect(0.5f, 0, 0.5f, 1f);
        var effect = cam.GameObject.AddComponent<CaptureEffect>();
        effect.Blur = new Material(Shader.Find("Hidden/Effects/GaussianBlur"));

        _host.Step(1 / 30f);
        var passes = Recorder.LastFrame;
        Assert.Equal(new[] { "cam", "Blit", "Blit" }, passes.Select(p => p.Name).ToArray());
        var image = passes[0].Target!;
        Assert.Equal((100, 100), (image.Width, image.Height));
        Assert.Same(effect.Captured, passes[1].Target);
        Assert.Equal((25, 25), (effect.Captured!.Width, effect.Captured.Height));
        Assert.Equal(new Rect(0, 0, 25, 25), passes[1].Viewport);
        Assert.Same(effect.Blur, passes[1].Items[0].Material);
        // The pass index 0 given to the first Blit is carried through; the plain Blit checked
        // below records -1 instead.
        Assert.Equal(0, FrameRenderer.Frame.GetPass(1).MaterialPass);
        // The pass-through covers the camera's viewport on the screen.
        Assert.Null(passes[2].Target);
        Assert.Equal(new Rect(100, 0, 100, 100), passes[2].Viewport);
        Assert.Equal(-1, FrameRenderer.Frame.GetPass(2).MaterialPass);
        // Blits made inside the effect are credited to the camera being rendered, not only the
        // scene pass.
        Assert.All(passes, p => Assert.Same(cam, p.Camera));
        // The effect's own capture stays checked out; the frame's image went back to the pool.
        Assert.Equal(1, RenderTexturePool.ActiveCount);

        Assert.False(cam.Enabled);
        _host.Step(1 / 30f);
        // The effect disabled the only camera, so the second frame is empty.
        Assert.Empty(Recorder.LastFrame);
    }

    [Fact]
    public void A_failing_image_effect_is_logged_and_later_effects_still_run()
    {
        var logged = new List<string>();
        EngineLog.MessageReceived += (msg, _, _) => logged.Add(msg);
        var cam = new GameObject("cam").AddComponent<Camera>();
        // Added first, so it fails before the grade pass gets its turn.
        cam.GameObject.AddComponent<CaptureEffect>().Throw = true;
        var grade = new Material(Shader.Find("Hidden/Grade"));
        cam.GameObject.AddComponent<PostProcessPass>().Material = grade;
        cam.GameObject.AddComponent<PostProcessPass>(); // no material: skipped

        _host.Step(1 / 30f);
        Assert.Contains(logged, m => m.Contains("effect failed"));
        var passes = Recorder.LastFrame;
        // Only the scene and the grade remain: the failed effect and the one without a material
        // add nothing, and the grade still ends on the screen.
        Assert.Equal(2, passes.Count);
        Assert.Same(grade, passes[1].Items[0].Material);
        Assert.Null(passes[1].Target);
    }
}
