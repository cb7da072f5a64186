namespace Engine;

/// <summary>The ears of the scene; its class-level volume scales every source.</summary>
public sealed class AudioListener : Behaviour
{
    private static float _volume = 1f;

    static AudioListener() => EngineRuntime.OnReset(() => _volume = 1f);

    /// <summary>Master volume from 0 to 1.</summary>
    public static float Volume
    {
        get => _volume;
        set { _volume = Mathf.Clamp01(value); AudioOutput.ApplyAll(); }
    }
}
