namespace Engine;

/// <summary>The ears of the scene; its class-level volume scales every source.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>What this keeps for the host now running: made fresh for each host.</summary>
    private sealed class HostStatics
    {
        internal float _volume = 1f;
    }

    private static HostStatics S => HostState<HostStatics>.Current;

    /// <summary>Master volume from 0 to 1.</summary>
    public static float Volume
    {
        get => S._volume;
        set { S._volume = Mathf.Clamp01(value); AudioOutput.ApplyAll(); }
    }
}
