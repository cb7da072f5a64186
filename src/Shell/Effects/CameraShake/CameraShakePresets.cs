using System.Numerics;

namespace Shell.Effects.CameraShake;

/// <summary>Ready-made shakes for common moments.</summary>
public static class CameraShakePresets
{
    /// <summary>A short, sharp knock (a hit, a button that refuses).</summary>
    public static CameraShakeInstance Bump => With(new CameraShakeInstance(2.5f, 4f, 0.1f, 0.75f), 0.15f, 1f);

    /// <summary>A strong, rough blast that dies away over a second and a half.</summary>
    public static CameraShakeInstance Explosion => With(new CameraShakeInstance(5f, 10f, 0f, 1.5f), 0.25f, 4f);

    /// <summary>A slow, long rumble: fades in over two seconds and out over ten.</summary>
    public static CameraShakeInstance Earthquake => With(new CameraShakeInstance(0.6f, 3.5f, 2f, 10f), 0.25f, 1f);

    /// <summary>A fine, fast tremble that holds until faded out.</summary>
    public static CameraShakeInstance Vibration => With(new CameraShakeInstance(0.4f, 20f, 2f, 2f), 0.15f, 0f, new Vector3(0, 0, 1));

    /// <summary>The gentle, endless sway of a hand-held camera.</summary>
    public static CameraShakeInstance HandheldCamera => With(new CameraShakeInstance(1f, 0.25f, 5f, 10f), 0f, 1f, new Vector3(1, 0.5f, 0.5f));

    private static CameraShakeInstance With(CameraShakeInstance s, float pos, float rot, Vector3? rotAxes = null)
    {
        s.PositionInfluence = new Vector3(pos, pos, pos);
        s.RotationInfluence = (rotAxes ?? Vector3.One) * rot;
        return s;
    }
}
