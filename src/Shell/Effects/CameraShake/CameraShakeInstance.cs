using System.Numerics;

namespace Shell.Effects.CameraShake;

/// <summary>Where a shake instance is in its life.</summary>
public enum CameraShakeState { FadingIn, FadingOut, Sustained, Inactive }

/// <summary>
/// One running shake: noise-driven offsets of a magnitude, sampled faster for a higher
/// roughness, faded in and out over given times. A shake without fade-out runs until told to fade.
/// </summary>
public sealed class CameraShakeInstance
{
    private static int _seed;

    public float Magnitude;
    public float Roughness;
    /// <summary>How much of the shake moves the position, per axis.</summary>
    public Vector3 PositionInfluence;
    /// <summary>How much of the shake turns the object (degrees), per axis.</summary>
    public Vector3 RotationInfluence;
    /// <summary>Remove the instance from its shaker once it is inactive.</summary>
    public bool DeleteOnInactive = true;

    private float _roughMod = 1f, _magnMod = 1f;
    private float _fadeOutDuration, _fadeInDuration;
    private bool _sustain;
    private float _currentFadeTime;
    private float _tick;
    private Vector3 _amount;

    /// <summary>A shake that fades in, then fades out at once (a one-shot shake).</summary>
    public CameraShakeInstance(float magnitude, float roughness, float fadeInTime, float fadeOutTime)
    {
        Magnitude = magnitude;
        _fadeOutDuration = fadeOutTime;
        _fadeInDuration = fadeInTime;
        Roughness = roughness;
        if (fadeInTime > 0)
        {
            _sustain = true;
            _currentFadeTime = 0;
        }
        else
        {
            _sustain = false;
            _currentFadeTime = 1;
        }
        _tick = Interlocked.Increment(ref _seed) * 37.17f;
    }

    /// <summary>A shake that holds at full strength until <see cref="StartFadeOut"/>.</summary>
    public CameraShakeInstance(float magnitude, float roughness) : this(magnitude, roughness, 0, 0) => _sustain = true;

    /// <summary>The next offset (position and rotation amounts before influences) after dt seconds.</summary>
    public Vector3 UpdateShake(float dt)
    {
        _amount = new Vector3(ShakeNoise.Perlin(_tick, 0) - 0.5f, ShakeNoise.Perlin(0, _tick) - 0.5f, ShakeNoise.Perlin(_tick, _tick) - 0.5f);
        if (_fadeInDuration > 0 && _sustain)
        {
            if (_currentFadeTime < 1) _currentFadeTime += dt / _fadeInDuration;
            else if (_fadeOutDuration > 0) _sustain = false;
        }
        if (!_sustain) _currentFadeTime -= _fadeOutDuration > 0 ? dt / _fadeOutDuration : _currentFadeTime;
        _currentFadeTime = Math.Clamp(_currentFadeTime, 0f, 1f);
        if (_sustain) _tick += dt * Roughness * _roughMod;
        else _tick += dt * Roughness * _roughMod * _currentFadeTime;
        return _amount * Magnitude * _magnMod * _currentFadeTime;
    }

    /// <summary>Fades out over the time (at once for 0); the shake then becomes inactive.</summary>
    public void StartFadeOut(float fadeOutTime)
    {
        if (fadeOutTime == 0) _currentFadeTime = 0;
        _fadeOutDuration = fadeOutTime;
        _fadeInDuration = 0;
        _sustain = false;
    }

    /// <summary>Fades (back) in over the time and holds.</summary>
    public void StartFadeIn(float fadeInTime)
    {
        if (fadeInTime == 0) _currentFadeTime = 1;
        _fadeInDuration = fadeInTime;
        _fadeOutDuration = 0;
        _sustain = true;
    }

    public float ScaleRoughness { get => _roughMod; set => _roughMod = value; }
    public float ScaleMagnitude { get => _magnMod; set => _magnMod = value; }

    /// <summary>Strength of the fade, 0 to 1.</summary>
    public float NormalizedFadeTime => _currentFadeTime;

    public bool IsShaking => _currentFadeTime > 0 || _sustain;
    public bool IsFadingOut => !_sustain && _currentFadeTime > 0;
    public bool IsFadingIn => _currentFadeTime < 1 && _sustain && _fadeInDuration > 0;

    public CameraShakeState CurrentState =>
        IsFadingIn ? CameraShakeState.FadingIn
        : IsFadingOut ? CameraShakeState.FadingOut
        : IsShaking ? CameraShakeState.Sustained
        : CameraShakeState.Inactive;
}
