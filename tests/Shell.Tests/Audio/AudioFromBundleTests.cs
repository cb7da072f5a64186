/*
 * Puts a generated WAV file into a bundle beside a built-in clip of the same name and checks which
 * one AudioManager returns.
 */
using Shell.Audio;
using Shell.Tests.Resources;

namespace Shell.Tests.Audio;

/// <summary>Sounds come from the bundles once they are checked, so a hot update can change them.</summary>
public sealed class AudioFromBundleTests : IDisposable
{
    private readonly BundleSet _set = new();

    public void Dispose() => _set.Host.Dispose();

    /// <summary>A 16-bit mono PCM WAV file of <paramref name="samples"/> samples.</summary>
    private static byte[] Wav(int samples, int rate = 8000)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // The RIFF size counts what follows it: 36 header bytes plus two bytes per sample. For
        // 4000 samples that is 8036, with 8000 in the data chunk.
        w.Write("RIFF"u8.ToArray()); w.Write(36 + samples * 2); w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(samples * 2);
        for (int i = 0; i < samples; i++) w.Write((short)(i * 37));
        w.Flush();
        return ms.ToArray();
    }

    [Fact]
    public void A_clip_in_a_bundle_is_played_from_the_bundle_and_the_built_in_one_of_that_name_is_not_used()
    {
        // The built-in clip has 10 samples and the bundled one 4000, so the frame count alone
        // shows where the returned clip came from.
        Engine.Resources.Register("Audio/7", () => AudioClip.Create("built in", new short[10], 1, 8000));
        _set.Bundle("audio/7.abf", Array.Empty<string>(), ("Audio/7", BundleAssetKind.AudioClip, Wav(4000))).Finish();
        var manager = new GameObject("Audio").AddComponent<AudioManager>();
        var clip = manager.GetClipInfo("Audio/7");
        Assert.NotNull(clip);
        Assert.Equal(4000, clip!.SampleFrames);
        Assert.Empty(_set.Errors);
    }
}
