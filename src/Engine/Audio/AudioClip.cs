namespace Engine;

/// <summary>
/// A sound in memory: 16-bit PCM samples, interleaved when there is more than one channel. The
/// audio device turns it into whatever it plays; without a device it still has its length.
/// </summary>
public sealed class AudioClip : EngineObject
{
    private AudioClip(string name, short[] samples, int channels, int frequency)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "An audio clip has one or two channels.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "The sample rate must be positive.");
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    /// <summary>Interleaved 16-bit samples.</summary>
    public short[] Samples { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int SampleFrames => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)SampleFrames / Frequency;

    /// <summary>What the audio device made of this clip, if anything (the device owns it).</summary>
    internal object? DeviceData { get; set; }

    public static AudioClip Create(string name, short[] samples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        return new AudioClip(name, samples, channels, frequency);
    }

    /// <summary>A clip from the bytes of a RIFF/WAVE file with 8- or 16-bit PCM samples.</summary>
    public static AudioClip FromWav(byte[] bytes, string name = "")
    {
        var (samples, channels, frequency) = WavDecoder.Decode(bytes);
        return new AudioClip(name, samples, channels, frequency);
    }

    internal override void OnDestroyedByEngine() => AudioOutput.Device.ReleaseClip(this);
}
