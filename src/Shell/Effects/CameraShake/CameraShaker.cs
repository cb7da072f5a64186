using System.Numerics;

namespace Shell.Effects.CameraShake;

/// <summary>
/// Runs shake instances on its object (a camera, or any object such as a button) and adds their
/// sum to the object's local position and rotation after everything else moved it this frame.
/// The offsets of the previous frame are taken back first, so other motion is kept.
/// </summary>
public sealed class CameraShaker : Behaviour
{
    public Vector3 DefaultPosInfluence = new(0.15f, 0.15f, 0.15f);
    public Vector3 DefaultRotInfluence = new(1, 1, 1);

    private readonly List<CameraShakeInstance> _instances = new();
    private Vector3 _appliedPosition;
    private Quaternion _appliedRotation = Quaternion.Identity;

    public IReadOnlyList<CameraShakeInstance> ShakeInstances => _instances;

    /// <summary>The offset added to the local position in the last frame.</summary>
    public Vector3 CurrentPositionOffset => _appliedPosition;

    /// <summary>Starts a prepared shake (a preset, say).</summary>
    public CameraShakeInstance Shake(CameraShakeInstance shake)
    {
        _instances.Add(shake);
        return shake;
    }

    /// <summary>A shake that fades in and then out.</summary>
    public CameraShakeInstance ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime,
        Vector3? posInfluence = null, Vector3? rotInfluence = null) =>
        Shake(new CameraShakeInstance(magnitude, roughness, fadeInTime, fadeOutTime)
        {
            PositionInfluence = posInfluence ?? DefaultPosInfluence,
            RotationInfluence = rotInfluence ?? DefaultRotInfluence,
        });

    /// <summary>A shake that fades in and holds until its <see cref="CameraShakeInstance.StartFadeOut"/>.</summary>
    public CameraShakeInstance StartShake(float magnitude, float roughness, float fadeInTime,
        Vector3? posInfluence = null, Vector3? rotInfluence = null)
    {
        var s = new CameraShakeInstance(magnitude, roughness)
        {
            PositionInfluence = posInfluence ?? DefaultPosInfluence,
            RotationInfluence = rotInfluence ?? DefaultRotInfluence,
        };
        s.StartFadeIn(fadeInTime);
        return Shake(s);
    }

    protected override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        var pos = Vector3.Zero;
        var rot = Vector3.Zero;
        for (int i = 0; i < _instances.Count; i++)
        {
            var s = _instances[i];
            if (s.CurrentState == CameraShakeState.Inactive && s.DeleteOnInactive)
            {
                _instances.RemoveAt(i--);
                continue;
            }
            if (s.CurrentState == CameraShakeState.Inactive) continue;
            var amount = s.UpdateShake(dt);
            pos += amount * s.PositionInfluence;
            rot += amount * s.RotationInfluence;
        }
        var t = Transform;
        var newRotation = Rotation.Euler(rot);
        t.LocalPosition = t.LocalPosition - _appliedPosition + pos;
        t.LocalRotation = t.LocalRotation * Quaternion.Inverse(_appliedRotation) * newRotation;
        _appliedPosition = pos;
        _appliedRotation = newRotation;
    }

    protected override void OnDisable()
    {
        var t = Transform;
        t.LocalPosition -= _appliedPosition;
        t.LocalRotation *= Quaternion.Inverse(_appliedRotation);
        _appliedPosition = Vector3.Zero;
        _appliedRotation = Quaternion.Identity;
    }
}
