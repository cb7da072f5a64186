using Engine;
using Shell.WorldMap;
using System.Numerics;

namespace SampleMap;

/// <summary>
/// Zoom of the map camera: the mouse wheel or Page Up / Page Down move it along its view, within
/// distance limits, and the pan's bounds still hold afterwards (a zoom never leaves the camera
/// where the next pan would snap it back).
/// </summary>
internal sealed class MapZoom : Behaviour
{
    public Transform? CameraTransform;
    /// <summary>The pan whose bounds the camera keeps to (none: only the distance limits).</summary>
    public _CityTouchMove? Pan;
    public float MinDistance = 10f;
    public float MaxDistance = 40f;
    public float Step = 2f;

    /// <summary>The camera's distance from the ground along its view.</summary>
    public float Distance
    {
        get
        {
            if (CameraTransform is null) return 0;
            var f = CameraTransform.Forward;
            return f.Y < -1e-4f ? CameraTransform.Position.Y / -f.Y : 0;
        }
    }

    protected override void Update()
    {
        if (CameraTransform is null) return;
        float wheel = Input.MouseScrollDelta.Y;
        if (Input.GetKeyDown(KeyCode.PageUp)) wheel += 1;
        if (Input.GetKeyDown(KeyCode.PageDown)) wheel -= 1;
        if (wheel == 0) return;
        ZoomBy(wheel);
    }

    /// <summary>Moves the camera <paramref name="steps"/> steps nearer (negative: farther), inside the limits and the pan's bounds.</summary>
    public void ZoomBy(float steps)
    {
        if (CameraTransform is null) return;
        float now = Distance;
        float next = Math.Clamp(now - steps * Step, MinDistance, MaxDistance);
        var target = CameraTransform.Position + CameraTransform.Forward * (now - next);
        CameraTransform.Position = Pan is null ? target : Pan.GetMoveFinalPos(target);
    }

    /// <summary>Adds the zoom to a pan's object, on the pan's camera.</summary>
    public static MapZoom AddTo(GameObject panObject)
    {
        var pan = panObject.GetComponent<_CityTouchMove>();
        var zoom = panObject.AddComponent<MapZoom>();
        zoom.Pan = pan;
        zoom.CameraTransform = pan?._cameraTransform;
        return zoom;
    }
}
