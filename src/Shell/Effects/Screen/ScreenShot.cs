using System.Collections;
using Engine.Rendering;

namespace Shell.Effects;

/// <summary>
/// A developer capture on a camera: after 500 frames the key Q arms a capture; after the camera
/// rendered, its image (its target texture, else the screen) is written as PNG to
/// <see cref="FileName"/> + ".png" ("ScreenShot.png" when the name is empty).
/// </summary>
[RequireComponent(typeof(Camera))]
public sealed class ScreenShot : Behaviour
{
    public string FileName = "";
    private bool _armed;
    private int _frames;

    /// <summary>Where the last capture was written.</summary>
    public string? LastPath { get; private set; }

    protected override void OnEnable()
    {
        _armed = false;
        _frames = 0;
    }

    protected override void Update()
    {
        _frames++;
        if (Input.GetKeyDown(KeyCode.Q) && _frames >= 500)
        {
            _armed = true;
            _frames = 0;
            StartCoroutine(Capture());
        }
    }

    private IEnumerator Capture()
    {
        yield return new WaitForEndOfFrame();
        if (!_armed) yield break;
        _armed = false;
        var target = GameObject.GetComponent<Camera>()?.TargetTexture;
        int w = target?.Width ?? Screen.Width, h = target?.Height ?? Screen.Height;
        var image = new Texture2D(w, h, "ScreenShot");
        if (FrameRenderer.Backend is IPixelReadback readback) readback.ReadPixels(target, 0, 0, w, h, image.Pixels);
        var path = (string.IsNullOrEmpty(FileName) ? "ScreenShot" : FileName) + ".png";
        File.WriteAllBytes(path, image.EncodeToPNG());
        Destroy(image);
        LastPath = path;
    }
}
