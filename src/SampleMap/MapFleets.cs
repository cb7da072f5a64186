using Engine;
using Shell.WorldMap;
using System.Numerics;

namespace SampleMap;

/// <summary>
/// Plays the part of the game module for the fleet lines: owns the <see cref="_FleetLine_new"/>
/// routes and steps them every frame with the view centre as their focus point.
/// </summary>
internal sealed class MapFleets : Behaviour
{
    public Transform? CameraTransform;
    public readonly List<_FleetLine_new> Lines = new();
    private readonly float[] _focus = new float[2];

    protected override void Update()
    {
        if (CameraTransform is null) return;
        var centre = MapLayout.ViewCentre(CameraTransform);
        for (int i = 0; i < Lines.Count; i++)
        {
            var line = Lines[i];
            var root = line._Root!.Position;
            _focus[0] = centre.X - root.X;
            _focus[1] = centre.Z - root.Z;
            line.FrameUpdate(_focus);
        }
    }
}
