namespace Shell.Effects;

/// <summary>How a billboard faces the camera.</summary>
public enum BillBoardType
{
    /// <summary>Copy the camera's rotation and turn 180° about its own up axis.</summary>
    ByRotation = 0,
    /// <summary>Look at the camera's position.</summary>
    ByMove = 1,
    /// <summary>Face the camera horizontally only.</summary>
    ByMoveIgnoreY = 2,
    /// <summary>Face the camera in the vertical plane only.</summary>
    ByMoveIgnoreX = 3,
}

internal static class BillBoardFacing
{
    public static void Face(Transform t, Transform camera, BillBoardType type)
    {
        var d = t.Position - camera.Position;
        switch (type)
        {
            case BillBoardType.ByRotation:
                t.Rotation = camera.Rotation * Rotation.AngleAxis(180f, System.Numerics.Vector3.UnitY);
                break;
            case BillBoardType.ByMove:
                t.LookAt(camera.Position);
                break;
            case BillBoardType.ByMoveIgnoreY:
                if (d.X != 0 || d.Z != 0) t.Rotation = Rotation.LookRotation(-new System.Numerics.Vector3(d.X, 0, d.Z));
                break;
            case BillBoardType.ByMoveIgnoreX:
                if (d.Y != 0 || d.Z != 0) t.Rotation = Rotation.LookRotation(-new System.Numerics.Vector3(0, d.Y, d.Z));
                break;
        }
    }
}
