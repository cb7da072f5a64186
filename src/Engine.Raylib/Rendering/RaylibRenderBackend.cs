using System.Numerics;
using Engine.Rendering;
using Engine.Raylib.Rendering;
using Raylib_cs;
using Material = Engine.Rendering.Material;
using Texture = Engine.Rendering.Texture;
using RenderTexture = Engine.Rendering.RenderTexture;

namespace Engine.Raylib;

/// <summary>
/// Executes render frames with OpenGL through rlgl, inside raylib's BeginDrawing/EndDrawing.
///
/// Conventions: engine matrices are row-vector (clip = v * Model * View * Projection) with a
/// left-handed view space (+Z forward) and clip z in 0..w. OpenGL's normalised device space is
/// left-handed as well (+Z into the screen), so x and y need no flip; only depth is remapped to
/// GL's -w..w by <see cref="ClipSpace.ToOpenGL"/> (z' = 2z - w). The product is transposed on
/// upload because Raylib-cs hands matrices to raylib in its column-vector layout. Viewports and
/// scissor rectangles are bottom-left based in both the engine and GL and are passed through
/// unchanged. Faces are not culled (UI quads and imported meshes come with either winding).
///
/// Lighting: lit shaders use the pass's main directional light (when it has one) and its
/// ambient colour.
///
/// Overlay passes draw without depth test, batched by <see cref="DrawBatcher"/>; other passes draw
/// item by item with depth test (and without depth writes for transparent and additive materials).
/// A pass with <see cref="RenderPass.PostProcess"/> is drawn into an off-screen target first and
/// then copied to its real target through the post-processing material's shader.
/// </summary>
public sealed class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private const int EvictEveryFrames = 60;
    private const int EvictMeshAfterFrames = 300;

    private readonly ShaderLibrary _shaders = new();
    private readonly GpuTextureCache _textures = new();
    private readonly Dictionary<MeshData, GpuMesh> _meshes = new();
    private readonly List<MeshData> _meshEvict = new();
    private readonly MeshScratch _scratch = new();
    private readonly DrawBatcher _batcher = new();
    private readonly BlendState _blend = new();
    private readonly List<int> _passDrawCalls = new();
    private readonly List<RenderTexture2D> _postTargets = new();
    private readonly MeshData _fullScreenQuad = CreateFullScreenQuad();
    private readonly FrameFingerprint _fingerprint = new();
    private int _frame;
    private int _postTargetsUsed;
    private int _skippedInRow;

    private Vector3 _lightDirection = Vector3.UnitZ;
    private Color _lightColor = Color.Black;
    private Color _ambient = Color.Black;

    /// <summary>Draw calls issued by the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Vertices uploaded to the GPU by the last frame (0 when no mesh or batch changed).</summary>
    public int VerticesUploaded { get; private set; }

    /// <summary>Vertices the overlay batcher merged anew in the last frame.</summary>
    public int VerticesRebuilt { get; private set; }

    /// <summary>Pixel bytes of engine textures sent to the GPU since the backend started.</summary>
    internal long TextureBytesUploaded => _textures.BytesUploaded;

    /// <summary>Draw calls issued by a pass of the last frame (batches for overlay passes).</summary>
    public int GetPassDrawCalls(int pass) => _passDrawCalls[pass];

    public int PassCount => _passDrawCalls.Count;

    /// <summary>
    /// When set, a frame that draws exactly what the last drawn frame drew is not drawn again
    /// (<see cref="LastFrameSkipped"/>): the picture on screen stays. At least every
    /// <see cref="MaxFramesSkippedInRow"/> + 1 frames one is drawn anyway, so a window uncovered
    /// on a desktop without a compositor gets its picture back.
    /// </summary>
    public bool SkipUnchangedFrames { get; set; }

    /// <summary>Unchanged frames left undrawn in a row before one is drawn anyway (one second at 30 frames a second).</summary>
    public const int MaxFramesSkippedInRow = 29;

    /// <summary>Clear the whole screen to black before drawing a frame (nothing may cover the window).</summary>
    public bool ClearsScreen { get; set; }

    /// <summary>True when the last frame was not drawn because nothing in it changed; the statistics then still describe the last drawn frame.</summary>
    public bool LastFrameSkipped { get; private set; }

    /// <summary>Frames left undrawn since the backend started.</summary>
    public long FramesSkipped { get; private set; }

    public void Execute(RenderFrame frame)
    {
        bool same = _fingerprint.SameAsLast(frame, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        if (SkipUnchangedFrames && same && _skippedInRow < MaxFramesSkippedInRow)
        {
            LastFrameSkipped = true;
            FramesSkipped++;
            _skippedInRow++;
            return;
        }
        Draw(frame);
    }

    /// <summary>Draws <paramref name="frame"/> whether or not it changed (a screenshot of a frame that was skipped).</summary>
    public void Redraw(RenderFrame frame)
    {
        _fingerprint.SameAsLast(frame, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        Draw(frame);
    }

    private void Draw(RenderFrame frame)
    {
        LastFrameSkipped = false;
        _skippedInRow = 0;
        if (ClearsScreen) Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        _frame++;
        _textures.BeginFrame();
        _passDrawCalls.Clear();
        _postTargetsUsed = 0;
        DrawCalls = 0;
        VerticesUploaded = 0;
        VerticesRebuilt = 0;
        _blend.Restore();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < frame.PassCount; i++)
        {
            int before = DrawCalls;
            ExecutePass(frame.GetPass(i));
            _passDrawCalls.Add(DrawCalls - before);
        }
        RestoreDefaultState();
        if (_frame % EvictEveryFrames == 0) EvictUnused();
    }

    private void ExecutePass(RenderPass pass)
    {
        var (targetW, targetH) = TargetSize(pass.Target);
        var vp = pass.Viewport.Width > 0 && pass.Viewport.Height > 0 ? pass.Viewport : new Rect(0, 0, targetW, targetH);
        int vx = (int)MathF.Round(vp.X), vy = (int)MathF.Round(vp.Y);
        int vw = Math.Max(1, (int)MathF.Round(vp.Width)), vh = Math.Max(1, (int)MathF.Round(vp.Height));

        Vector2 clipOffset = Vector2.Zero;
        RenderTexture2D? offscreen = null;
        if (pass.PostProcess is not null)
        {
            offscreen = RentPostTarget(vw, vh);
            Rlgl.EnableFramebuffer(offscreen.Value.Id);
            Rlgl.Viewport(0, 0, vw, vh);
            clipOffset = new Vector2(-vx, -vy);
            ClearArea(pass.Clear == ClearMode.None ? ClearMode.Color : pass.Clear,
                pass.Clear == ClearMode.None ? Color.Clear : pass.ClearColor, 0, 0, vw, vh);
        }
        else
        {
            BindTarget(pass.Target);
            Rlgl.Viewport(vx, vy, vw, vh);
            ClearArea(pass.Clear, pass.ClearColor, vx, vy, vw, vh);
        }

        _lightDirection = pass.MainLightDirection;
        _lightColor = pass.HasMainLight ? pass.MainLightColor : Color.Black;
        _ambient = pass.AmbientLight;
        var viewProjection = pass.View * ClipSpace.ToOpenGL(pass.Projection);
        if (pass.Overlay)
        {
            Rlgl.DisableDepthTest();
            _batcher.Build(pass);
            VerticesRebuilt += _batcher.VerticesRebuilt;
            for (int i = 0; i < _batcher.BatchCount; i++)
            {
                var b = _batcher.GetBatch(i);
                Draw(b.Mesh, b.Model * viewProjection, b.Model, b.Material, b.Texture, b.Tint, b.Clip, clipOffset, depthWrite: false);
            }
        }
        else
        {
            Rlgl.EnableDepthTest();
            var items = pass.Items;
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item.Mesh is null || item.Mesh.Indices.Count == 0) continue;
                bool transparent = item.Material is { } m && (m.RenderQueue >= 3000 || IsAdditive(m));
                Draw(item.Mesh, item.Model * viewProjection, item.Model, item.Material, DrawBatcher.EffectiveTexture(item),
                    item.Tint, item.Clip, clipOffset, depthWrite: !transparent);
            }
        }
        Rlgl.DisableScissorTest();
        Rlgl.EnableDepthMask();

        if (offscreen is { } source)
        {
            BindTarget(pass.Target);
            Rlgl.Viewport(vx, vy, vw, vh);
            Rlgl.DisableDepthTest();
            // Without a clear the pass only adds to what is there, so its image is blended over.
            Blit(source.Texture, pass.PostProcess!, pass.Clear == ClearMode.None ? BuiltinShaderSources.Blend.Alpha : BuiltinShaderSources.Blend.Opaque);
        }
        if (pass.Target is { } rt) rt.MarkRendered();
    }

    private void Blit(Raylib_cs.Texture2D source, Material material, BuiltinShaderSources.Blend blend)
    {
        var program = _shaders.Get(material);
        _blend.Set(blend);
        var gpu = GetMesh(_fullScreenQuad);
        Rlgl.EnableShader(program.Id);
        GpuProgram.SetMatrix(program.Mvp, Matrix4x4.Identity);
        GpuProgram.SetMatrix(program.MatNormal, Matrix4x4.Identity);
        if (program.MatModel >= 0) GpuProgram.SetMatrix(program.MatModel, Matrix4x4.Identity);
        SetMaterialUniforms(program, material, Color.White, null);
        GpuProgram.SetVector(program.MainTexTexelSize, new Vector4(1f / source.Width, 1f / source.Height, source.Width, source.Height));
        GpuProgram.SetVector(program.MainTexST, new Vector4(1, 1, 0, 0));
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(source.Id);
        GpuProgram.SetSampler(program.Texture0, 0);
        gpu.Draw();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        DrawCalls++;
    }

    private void Draw(MeshData mesh, in Matrix4x4 mvp, in Matrix4x4 model, Material? material, Texture? texture,
        Color tint, Rect? clip, Vector2 clipOffset, bool depthWrite)
    {
        if (mesh.VertexCount == 0 || mesh.Indices.Count == 0) return;
        var program = _shaders.Get(material);
        // A full-screen quad is a copy (Graphics.Blit): it replaces what is there.
        _blend.Set(ReferenceEquals(mesh, Graphics.FullScreenQuad) ? BuiltinShaderSources.Blend.Opaque : program.Entry.Blend);
        if (clip is { } c)
        {
            int x = (int)MathF.Floor(c.X + clipOffset.X), y = (int)MathF.Floor(c.Y + clipOffset.Y);
            int x2 = (int)MathF.Ceiling(c.XMax + clipOffset.X), y2 = (int)MathF.Ceiling(c.YMax + clipOffset.Y);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, Math.Max(0, x2 - x), Math.Max(0, y2 - y));
        }
        else Rlgl.DisableScissorTest();
        if (depthWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();

        var gpu = GetMesh(mesh);
        uint textureId = _textures.GetTextureId(texture);
        Rlgl.EnableShader(program.Id);
        GpuProgram.SetMatrix(program.Mvp, mvp);
        if (program.MatNormal >= 0)
            // Row-vector normals transform by the inverse transpose of the model matrix.
            GpuProgram.SetMatrix(program.MatNormal, Matrix4x4.Invert(model, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity);
        if (program.MatModel >= 0) GpuProgram.SetMatrix(program.MatModel, model);
        SetMaterialUniforms(program, material, tint, texture);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textureId);
        GpuProgram.SetSampler(program.Texture0, 0);
        gpu.Draw();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        DrawCalls++;
    }

    private void SetMaterialUniforms(GpuProgram program, Material? material, Color tint, Texture? texture)
    {
        if (program.MainTexTexelSize >= 0)
        {
            float w = Math.Max(1, texture?.Width ?? 1), h = Math.Max(1, texture?.Height ?? 1);
            GpuProgram.SetVector(program.MainTexTexelSize, new Vector4(1f / w, 1f / h, w, h));
        }
        var color = (material?.Color ?? Color.White) * tint;
        GpuProgram.SetVector(program.ColDiffuse, new Vector4(color.R, color.G, color.B, color.A));
        if (material is not null)
        {
            var scale = material.GetTextureScale("_MainTex");
            var offset = material.GetTextureOffset("_MainTex");
            GpuProgram.SetVector(program.MainTexST, new Vector4(scale.X, scale.Y, offset.X, offset.Y));
        }
        else GpuProgram.SetVector(program.MainTexST, new Vector4(1, 1, 0, 0));
        if (program.Entry.Lit)
        {
            GpuProgram.SetVector3(program.LightDir, _lightDirection);
            GpuProgram.SetVector(program.LightColor, new Vector4(_lightColor.R, _lightColor.G, _lightColor.B, 1));
            GpuProgram.SetVector(program.Ambient, new Vector4(_ambient.R, _ambient.G, _ambient.B, 1));
        }
        if (program.EnableClip >= 0)
        {
            GpuProgram.SetFloat(program.EnableClip, material?.GetFloat("_enableClip") ?? 0f);
            if (program.ClipRect >= 0) GpuProgram.SetVector(program.ClipRect, material?.GetVector("_clipRect") ?? Vector4.Zero);
        }
        var transforms = program.Entry.TextureTransforms;
        for (int i = 0; i < transforms.Length; i++)
        {
            var scale = material?.GetTextureScale(transforms[i]) ?? Vector2.One;
            var offset = material?.GetTextureOffset(transforms[i]) ?? Vector2.Zero;
            GpuProgram.SetVector(program.Location(StUniform(transforms[i])), new Vector4(scale.X, scale.Y, offset.X, offset.Y));
        }
        var floats = program.Entry.FloatDefaults;
        for (int i = 0; i < floats.Length; i++)
            GpuProgram.SetFloat(program.Location(floats[i].Name), material?.GetFloat(floats[i].Name, floats[i].Default) ?? floats[i].Default);
    }

    private readonly Dictionary<string, string> _stUniforms = new(StringComparer.Ordinal);

    /// <summary>The uniform of a texture property's scale and offset ("NAME_ST"), made once per name.</summary>
    private string StUniform(string property)
    {
        if (!_stUniforms.TryGetValue(property, out var name)) _stUniforms[property] = name = property + "_ST";
        return name;
    }

    private static bool IsAdditive(Material m) =>
        BuiltinShaderSources.ByName.TryGetValue(m.Shader?.Name ?? "", out var e) && e.Blend == BuiltinShaderSources.Blend.Additive;

    private GpuMesh GetMesh(MeshData mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu)) _meshes[mesh] = gpu = new GpuMesh();
        gpu.LastUsedFrame = _frame;
        VerticesUploaded += gpu.Upload(mesh, _scratch);
        return gpu;
    }

    private (int w, int h) TargetSize(RenderTexture? target) =>
        target is null ? (Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight()) : (target.Width, target.Height);

    private void BindTarget(RenderTexture? target)
    {
        if (target is null) Rlgl.DisableFramebuffer();
        else Rlgl.EnableFramebuffer(_textures.GetRenderTarget(target).Id);
    }

    /// <summary>Clears only the viewport's area (glClear itself ignores the viewport).</summary>
    private static void ClearArea(ClearMode mode, Color color, int x, int y, int w, int h)
    {
        if (mode == ClearMode.None) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Rlgl.EnableDepthMask();
        if (mode == ClearMode.Color)
        {
            var c = color.ToColor32();
            Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            Rlgl.ClearScreenBuffers();
        }
        else
        {
            // Depth only: glClear honours the colour write mask.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        Rlgl.DisableScissorTest();
    }

    private RenderTexture2D RentPostTarget(int w, int h)
    {
        if (_postTargetsUsed == _postTargets.Count) _postTargets.Add(Raylib_cs.Raylib.LoadRenderTexture(w, h));
        var rt = _postTargets[_postTargetsUsed];
        if (rt.Texture.Width != w || rt.Texture.Height != h)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(rt);
            _postTargets[_postTargetsUsed] = rt = Raylib_cs.Raylib.LoadRenderTexture(w, h);
        }
        _postTargetsUsed++;
        return rt;
    }

    private void RestoreDefaultState()
    {
        _blend.Restore();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        Rlgl.DisableScissorTest();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
    }

    private void EvictUnused()
    {
        _textures.EvictUnused();
        _meshEvict.Clear();
        foreach (var kv in _meshes)
            if (_frame - kv.Value.LastUsedFrame > EvictMeshAfterFrames) _meshEvict.Add(kv.Key);
        foreach (var m in _meshEvict) if (_meshes.Remove(m, out var gpu)) gpu.Dispose();
    }

    private static MeshData CreateFullScreenQuad()
    {
        var quad = new MeshData();
        var white = new Color32(255, 255, 255, 255);
        quad.AddVertex(new Vector3(-1, -1, 0), white, new Vector2(0, 0));
        quad.AddVertex(new Vector3(1, -1, 0), white, new Vector2(1, 0));
        quad.AddVertex(new Vector3(1, 1, 0), white, new Vector2(1, 1));
        quad.AddVertex(new Vector3(-1, 1, 0), white, new Vector2(0, 1));
        quad.AddTriangle(0, 1, 2);
        quad.AddTriangle(0, 2, 3);
        return quad;
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values) m.Dispose();
        _meshes.Clear();
        foreach (var rt in _postTargets) Raylib_cs.Raylib.UnloadRenderTexture(rt);
        _postTargets.Clear();
        _textures.Dispose();
        _shaders.Dispose();
    }
}
