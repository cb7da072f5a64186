using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Sets the scale factor of the root canvas on the same object: a constant factor, or one that
/// follows the screen size relative to a reference resolution.
/// </summary>
[RequireComponent(typeof(Canvas))]
public class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }
    public enum ScreenMatchMode { MatchWidthOrHeight, Expand, Shrink }

    public ScaleMode UiScaleMode = ScaleMode.ConstantPixelSize;
    /// <summary>Factor used in constant pixel size mode.</summary>
    public float ScaleFactor = 1f;
    public Vector2 ReferenceResolution = new(800f, 600f);
    public ScreenMatchMode MatchMode = ScreenMatchMode.MatchWidthOrHeight;
    [SerializeField] private float _matchWidthOrHeight;
    public float ReferencePixelsPerUnit = 100f;

    /// <summary>0 follows the width, 1 the height, values between blend them logarithmically.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => _matchWidthOrHeight = Mathf.Clamp01(value);
    }

    /// <summary>The factor for a screen of the given size.</summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize) return ScaleFactor > 0f ? ScaleFactor : 1f;
        if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f || screenWidth <= 0f || screenHeight <= 0f) return 1f;
        float rw = screenWidth / ReferenceResolution.X;
        float rh = screenHeight / ReferenceResolution.Y;
        return MatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(rw, rh),
            ScreenMatchMode.Shrink => MathF.Max(rw, rh),
            _ => MathF.Pow(2f, Mathf.LerpUnclamped(MathF.Log2(rw), MathF.Log2(rh), _matchWidthOrHeight)),
        };
    }

    /// <summary>Applies the factor to the canvas (called by the canvas update every frame).</summary>
    internal void Apply(Canvas canvas)
    {
        if (!canvas.IsRootCanvas || canvas.RenderMode == RenderMode.WorldSpace) return;
        float f = ComputeScaleFactor(Screen.Width, Screen.Height);
        if (canvas.ScaleFactor != f) canvas.ScaleFactor = f;
        canvas.ReferencePixelsPerUnit = ReferencePixelsPerUnit;
    }
}
