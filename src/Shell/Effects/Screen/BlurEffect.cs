using System.Collections;
using Engine.Rendering;

namespace Shell.Effects;

/// <summary>
/// A one-shot blurred capture of a camera's image, for dialog backgrounds. <see cref="EnableBlurCamera"/>
/// switches the camera on; its next image is down-sampled into <see cref="CurBuffer"/> (shader
/// pass 0) and passed through unchanged, and the camera goes off again. <see cref="GetBufferAsBg"/>
/// then blurs a copy of the capture (passes 1 and 2, <see cref="BlurIterations"/> times) into
/// <see cref="UsedBuffer"/>. With a GPU the passes are render-texture blits through the blur
/// shader; without one (headless) the same passes run on the CPU over the read-back image.
/// </summary>
public sealed class BlurEffect : ImageEffect
{
    public const string DownSampleProperty = "_DownSampleValue";
    private const string PassProperty = "_Pass";

    public string ShaderName = "Hidden/Effects/GaussianBlur";
    public Shader? CurShader;
    public int DownSampleNum = 2;
    public float BlurSpreadSize = 3f;
    public int BlurIterations = 2;
    public Action? OnBufferRendered;

    /// <summary>Copies of the three settings of the last blur that started.</summary>
    public static int ChangeValue;
    public static float ChangeValue2;
    public static int ChangeValue3;

    /// <summary>Forces the CPU (false) or GPU (true) passes; null decides by the render backend.</summary>
    internal static bool? GpuOverride;

    private Camera? _blurCamera;
    private Texture? _curBuffer;
    private Texture? _usedBuffer;
    private bool _captureRequested;
    private Material? _curMaterial;
    private readonly List<Material> _passMaterials = new();

    /// <summary>The down-sampled capture (null before the first capture).</summary>
    public Texture? CurBuffer => _curBuffer;

    /// <summary>The blurred background of the last <see cref="GetBufferAsBg"/>.</summary>
    public Texture? UsedBuffer => _usedBuffer;

    #pragma warning disable IDE1006 // names the game module uses
    /// <summary>The blur material, created on demand from the shader (null without a shader).</summary>
    public Material? material
    #pragma warning restore IDE1006
    {
        get
        {
            if (_curMaterial is { IsDestroyed: false }) return _curMaterial;
            if (CurShader is null) return null;
            return _curMaterial = new Material(CurShader) { Name = "BlurEffect (hidden)" };
        }
    }

    /// <summary>Whether the passes run as GPU blits (a window) or on the CPU (headless).</summary>
    public static bool UsesGpu => GpuOverride ?? FrameRenderer.Backend is not HeadlessRecorderBackend;

    protected override void Start()
    {
        ChangeValue = DownSampleNum;
        ChangeValue2 = BlurSpreadSize;
        ChangeValue3 = BlurIterations;
        if (CurShader is null && !string.IsNullOrEmpty(ShaderName)) CurShader = Shader.Find(ShaderName);
        _blurCamera = GameObject.GetComponent<Camera>();
    }

    /// <summary>Switches the camera on for one capture; more calls before it renders still capture once.</summary>
    public void EnableBlurCamera()
    {
        _blurCamera ??= GameObject.GetComponent<Camera>();
        _captureRequested = true;
        Enabled = true;
        if (_blurCamera is not null) _blurCamera.Enabled = true;
    }

    private float SpreadTexels => BlurSpreadSize / (1 << Math.Max(0, DownSampleNum));

    protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        Graphics.Blit(source, destination);
        if (!_captureRequested || material is null) return;
        _captureRequested = false;
        if (UsesGpu)
        {
            int w = Math.Max(1, source.Width >> DownSampleNum), h = Math.Max(1, source.Height >> DownSampleNum);
            var buffer = RenderTexture.GetTemporary(w, h);
            Graphics.Blit(source, buffer, PassMaterial(0, 0, SpreadTexels));
            SetCurBuffer(buffer);
            Finish();
        }
        else StartCoroutine(CaptureOnCpu(source));
    }

    private IEnumerator CaptureOnCpu(RenderTexture source)
    {
        yield return new WaitForEndOfFrame();
        var image = new Texture2D(source.Width, source.Height, "BlurCapture");
        if (FrameRenderer.Backend is IPixelReadback readback) readback.ReadPixels(source, 0, 0, source.Width, source.Height, image.Pixels);
        var down = GaussianBlurCpu.DownSample(image, DownSampleNum, SpreadTexels);
        Destroy(image);
        SetCurBuffer(down);
        Finish();
    }

    private void Finish()
    {
        if (_blurCamera is not null) _blurCamera.Enabled = false;
        OnBufferRendered?.Invoke();
    }

    /// <summary>Blurs a copy of the capture into <see cref="UsedBuffer"/>; null when nothing was captured yet.</summary>
    public Texture? GetBufferAsBg()
    {
        if (_curBuffer is null || material is null) return null;
        Texture result;
        if (_curBuffer is RenderTexture capture)
        {
            var current = RenderTexture.GetTemporary(capture.Width, capture.Height);
            Graphics.Blit(capture, current);
            for (int i = 0; i < BlurIterations; i++)
            {
                float spacing = SpreadTexels + i;
                var next = RenderTexture.GetTemporary(capture.Width, capture.Height);
                Graphics.Blit(current, next, PassMaterial(1, i, spacing));
                RenderTexture.ReleaseTemporary(current);
                current = RenderTexture.GetTemporary(capture.Width, capture.Height);
                Graphics.Blit(next, current, PassMaterial(2, i, spacing));
                RenderTexture.ReleaseTemporary(next);
            }
            result = current;
        }
        else
        {
            var current = (Texture2D)_curBuffer;
            for (int i = 0; i < BlurIterations; i++)
            {
                float spacing = SpreadTexels + i;
                var horizontal = GaussianBlurCpu.Blur(current, true, spacing);
                if (!ReferenceEquals(current, _curBuffer)) Destroy(current);
                current = GaussianBlurCpu.Blur(horizontal, false, spacing);
                Destroy(horizontal);
            }
            if (ReferenceEquals(current, _curBuffer))
            {
                var copy = new Texture2D(current.Width, current.Height, "BlurBackground");
                current.Pixels.CopyTo(copy.Pixels, 0);
                copy.Apply();
                current = copy;
            }
            result = current;
        }
        ReleaseTexture(_usedBuffer);
        _usedBuffer = result;
        return result;
    }

    public void ClearUsedBuffer()
    {
        ReleaseTexture(_usedBuffer);
        _usedBuffer = null;
    }

    /// <summary>
    /// A material of the blur shader set for one pass. Each blit of a frame keeps its own
    /// material, because the values are read when the frame is drawn, after all blits were recorded.
    /// </summary>
    private Material PassMaterial(int pass, int iteration, float spacing)
    {
        int slot = pass == 0 ? 0 : 1 + iteration * 2 + (pass - 1);
        while (_passMaterials.Count <= slot) _passMaterials.Add(new Material(CurShader!) { Name = "BlurEffect pass (hidden)" });
        var m = _passMaterials[slot];
        m.SetFloat(PassProperty, pass);
        m.SetFloat(DownSampleProperty, spacing);
        material!.SetFloat(DownSampleProperty, spacing);
        return m;
    }

    private void SetCurBuffer(Texture buffer)
    {
        ReleaseTexture(_curBuffer);
        _curBuffer = buffer;
    }

    private static void ReleaseTexture(Texture? t)
    {
        if (t is RenderTexture rt) RenderTexture.ReleaseTemporary(rt);
        else if (t is { IsDestroyed: false }) DestroyImmediate(t);
    }

    protected override void OnDestroy()
    {
        ReleaseTexture(_curBuffer);
        ReleaseTexture(_usedBuffer);
        _curBuffer = _usedBuffer = null;
        if (_curMaterial is not null) DestroyImmediate(_curMaterial);
        foreach (var m in _passMaterials) DestroyImmediate(m);
        _passMaterials.Clear();
    }
}
