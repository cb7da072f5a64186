using SampleMap;
using Engine;
using System.Numerics;

namespace HotFix.Map;

/// <summary>Zoom of the map camera: the mouse wheel or Page Up / Page Down move it along its view, within limits.</summary>
public sealed class MapZoom : Behaviour
{
    public Transform? CameraTransform;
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
        float now = Distance;
        float next = Math.Clamp(now - wheel * Step, MinDistance, MaxDistance);
        CameraTransform.Position += CameraTransform.Forward * (now - next);
    }
}
