namespace Engine.Rendering;

/// <summary>
/// Builds the <see cref="RenderFrame"/> of each frame and hands it to <see cref="Backend"/>:
/// pending blits, then one pass per enabled camera in depth order (its visible renderers in draw
/// order, then what the camera producers add, then the passes of its image effects), then the
/// overlay producers in their order.
/// </summary>
/// <remarks>
/// Once used, it installs itself as the render callback of every new host's loop (a host that
/// sets its own callback afterwards keeps it, and calls <see cref="Render"/> itself). Producers are process-wide hooks: they survive host resets,
/// the same delegate is registered only once, and hooks owned by objects must be unregistered.
/// A host reset puts back a fresh <see cref="HeadlessRecorderBackend"/>.
/// </remarks>
public static class FrameRenderer
{
    private static readonly DrawCollector Collector = new();
    private static readonly List<Camera> CameraOrder = new();
    private static readonly List<ImageEffect> Effects = new();
    private static readonly List<Action<Camera, RenderPass>> CameraProducers = new();
    private static readonly List<(int Order, long Sequence, Action<RenderFrame> Producer)> OverlayProducers = new();
    private static readonly Action RenderCallback = Render;
    private static long _overlaySequence;
    // While an image effect runs: blits into its destination cover this viewport.
    private static bool _inEffect;
    private static RenderTexture? _effectDestination;
    private static Rect _effectViewport;

    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal RenderFrame FrameData = new();
        internal List<RenderTexture> FrameTemporaries = new();
        internal List<(Texture Source, RenderTexture? Dest, Material? Material, int Pass)> PendingBlits = new();
        internal PlayerLoop? _installedInto;
        internal IRenderBackend Backend = new HeadlessRecorderBackend();
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    static FrameRenderer()
    {
        EngineRuntime.OnLoopStarted(EnsureInstalled);
        EnsureInstalled();
    }

    /// <summary>Executes the frames; a host with a window sets its own.</summary>
    public static IRenderBackend Backend { get => S.Backend; set => S.Backend = value; }

    /// <summary>The reused frame: after the render phase it holds the last frame built.</summary>
    public static RenderFrame Frame => S.FrameData;

    /// <summary>True while a frame is being built and executed.</summary>
    public static bool IsRendering { get; private set; }

    /// <summary>Makes the current loop call <see cref="Render"/> in its render phase, unless its host set another callback.</summary>
    public static void EnsureInstalled()
    {
        var loop = PlayerLoop.Current;
        if (ReferenceEquals(S._installedInto, loop)) return;
        S._installedInto = loop;
        loop.Render ??= RenderCallback;
    }

    /// <summary>Adds a hook called for every camera pass after the camera's own items (camera-space canvases).</summary>
    public static void RegisterCameraProducer(Action<Camera, RenderPass> producer)
    {
        ArgumentNullException.ThrowIfNull(producer);
        if (!CameraProducers.Contains(producer)) CameraProducers.Add(producer);
        EnsureInstalled();
    }

    public static void UnregisterCameraProducer(Action<Camera, RenderPass> producer) => CameraProducers.Remove(producer);

    /// <summary>Adds a hook called after all camera passes, lower order first (screen-space canvases).</summary>
    public static void RegisterOverlayProducer(int order, Action<RenderFrame> producer)
    {
        ArgumentNullException.ThrowIfNull(producer);
        UnregisterOverlayProducer(producer);
        OverlayProducers.Add((order, _overlaySequence++, producer));
        OverlayProducers.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
        EnsureInstalled();
    }

    public static void UnregisterOverlayProducer(Action<RenderFrame> producer) =>
        OverlayProducers.RemoveAll(p => p.Producer == producer);

    /// <summary>Builds this frame and executes it on the backend.</summary>
    public static void Render()
    {
        if (IsRendering) return;
        IsRendering = true;
        try
        {
            Build();
            Backend?.Execute(S.FrameData);
        }
        finally
        {
            IsRendering = false;
            foreach (var rt in S.FrameTemporaries) RenderTexture.ReleaseTemporary(rt);
            S.FrameTemporaries.Clear();
            RenderTexturePool.Trim();
        }
    }

    private static void Build()
    {
        S.FrameData.Clear();
        var renderers = RendererRegistry.All;
        for (int i = 0; i < renderers.Count; i++) renderers[i].IsVisible = false;

        for (int i = 0; i < S.PendingBlits.Count; i++)
        {
            var b = S.PendingBlits[i];
            AddBlitPass(b.Source, b.Dest, b.Material, b.Pass);
        }
        S.PendingBlits.Clear();

        CameraOrder.Clear();
        foreach (var c in CameraRegistry.All)
        {
            if (!c.IsActiveAndEnabled) continue;
            // Insertion keeps cameras of equal depth in the order they were enabled.
            int at = CameraOrder.Count;
            while (at > 0 && CameraOrder[at - 1].Depth > c.Depth) at--;
            CameraOrder.Insert(at, c);
        }
        var light = Light.Main;
        for (int i = 0; i < CameraOrder.Count; i++)
        {
            Camera.Current = CameraOrder[i];
            try { RenderCamera(CameraOrder[i], light); }
            finally { Camera.Current = null; }
        }

        for (int i = 0; i < OverlayProducers.Count; i++)
        {
            try { OverlayProducers[i].Producer(S.FrameData); }
            catch (Exception e) { EngineLog.LogException(e); }
        }
    }

    private static void RenderCamera(Camera camera, Light? light)
    {
        Effects.Clear();
        var components = camera.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ImageEffect e && e.IsActiveAndEnabled && e.IsReady) Effects.Add(e);

        var finalTarget = EngineObject.IsAlive(camera.TargetTexture) ? camera.TargetTexture : null;
        var finalViewport = camera.PixelRect;
        if (finalViewport.Width < 1f || finalViewport.Height < 1f) return;

        var pass = S.FrameData.AddPass();
        pass.Name = camera.Name;
        pass.Camera = camera;
        pass.Target = finalTarget;
        pass.Viewport = finalViewport;
        int w = Math.Max(1, (int)MathF.Round(finalViewport.Width)), h = Math.Max(1, (int)MathF.Round(finalViewport.Height));
        if (Effects.Count > 0)
        {
            pass.Target = Temporary(w, h, 24);
            pass.Viewport = new Rect(0, 0, w, h);
        }
        pass.Clear = camera.ClearFlags switch
        {
            CameraClearFlags.Skybox or CameraClearFlags.SolidColor => ClearMode.Color,
            CameraClearFlags.Depth => ClearMode.DepthOnly,
            _ => ClearMode.None,
        };
        pass.ClearColor = camera.BackgroundColor;
        pass.View = camera.WorldToCameraMatrix;
        pass.Projection = camera.ProjectionMatrix;
        pass.AmbientLight = RenderSettings.AmbientLight;
        if (light is not null)
        {
            pass.HasMainLight = true;
            pass.MainLightDirection = light.Direction;
            pass.MainLightColor = new Color(light.Color.R * light.Intensity, light.Color.G * light.Intensity, light.Color.B * light.Intensity, 1f);
        }

        CollectVisible(camera, pass);

        for (int i = 0; i < CameraProducers.Count; i++)
        {
            try { CameraProducers[i](camera, pass); }
            catch (Exception e) { EngineLog.LogException(e); }
        }

        if (Effects.Count > 0) RunEffects(camera, pass.Target!, finalTarget, finalViewport, w, h);
    }

    private static void RunEffects(Camera camera, RenderTexture image, RenderTexture? finalTarget, Rect finalViewport, int w, int h)
    {
        var source = image;
        for (int i = 0; i < Effects.Count; i++)
        {
            bool last = i == Effects.Count - 1;
            var dest = last ? finalTarget : Temporary(w, h, 0);
            _inEffect = true;
            _effectDestination = dest;
            _effectViewport = last ? finalViewport : new Rect(0, 0, w, h);
            int firstPass = S.FrameData.PassCount;
            try { Effects[i].OnRenderImage(source, dest); }
            catch (Exception e) { EngineLog.LogException(e); }
            finally { _inEffect = false; _effectDestination = null; }
            for (int p = firstPass; p < S.FrameData.PassCount; p++) S.FrameData.GetPass(p).Camera ??= camera;
            if (dest is not null) source = dest;
        }
    }

    private static void CollectVisible(Camera camera, RenderPass pass)
    {
        var frustum = Frustum.FromViewProjection(pass.View * pass.Projection);
        Collector.Begin(camera);
        var renderers = RendererRegistry.All;
        int mask = camera.CullingMask;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsActiveAndEnabled || (mask & (1 << r.GameObject.Layer)) == 0) continue;
            var bounds = r.Bounds;
            if (!frustum.Intersects(bounds)) continue;
            int before = Collector.Count;
            Collector.SetRenderer(r, bounds);
            try { r.CollectDrawItems(Collector); }
            catch (Exception e) { EngineLog.LogException(e); }
            if (Collector.Count > before) r.IsVisible = true;
        }
        Collector.SortInto(pass.Items);
    }

    internal static void AddBlit(Texture source, RenderTexture? dest, Material? material, int materialPass)
    {
        if (IsRendering) AddBlitPass(source, dest, material, materialPass);
        else
        {
            S.PendingBlits.Add((source, dest, material, materialPass));
            EnsureInstalled();
        }
    }

    private static RenderPass AddBlitPass(Texture source, RenderTexture? dest, Material? material, int materialPass = -1)
    {
        var pass = S.FrameData.AddPass();
        pass.Name = "Blit";
        pass.Target = dest;
        pass.Viewport = _inEffect && ReferenceEquals(dest, _effectDestination) ? _effectViewport
            : dest is not null ? new Rect(0, 0, dest.Width, dest.Height) : new Rect(0, 0, Screen.Width, Screen.Height);
        pass.Overlay = true;
        pass.MaterialPass = materialPass;
        pass.Items.Add(new DrawItem
        {
            Mesh = Graphics.FullScreenQuad,
            Model = System.Numerics.Matrix4x4.Identity,
            Material = material ?? Graphics.BlitMaterial,
            Texture = source,
            Tint = Color.White,
        });
        return pass;
    }

    private static RenderTexture Temporary(int w, int h, int depth)
    {
        var rt = RenderTexture.GetTemporary(w, h, depth);
        S.FrameTemporaries.Add(rt);
        return rt;
    }
}
