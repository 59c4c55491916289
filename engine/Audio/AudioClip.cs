namespace Trenchfire.Engine;

/// <summary>A sound: mono samples at <see cref="SampleRate"/>. Its length times a silent playback when no device opens.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 22050)
    {
        Name = name;
        Samples = samples;
        SampleCount = samples.Length;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    /// <summary>The samples; empty once <see cref="ReleaseSamples"/> has let them go.</summary>
    public float[] Samples { get; private set; }
    /// <summary>How many samples the clip has, released or not.</summary>
    public int SampleCount { get; }
    public int SampleRate { get; }
    public float Length => SampleCount / (float)SampleRate;

    /// <summary>Lets the samples go, keeping the length: for an output that holds its own copy or plays nothing.
    /// The music alone is some 27 MB of them.</summary>
    public void ReleaseSamples() => Samples = [];
    public bool SamplesReleased => Samples.Length == 0 && SampleCount > 0;
    /// <summary>A music track: mixed on the music bus, faded rather than cut, ducked under <see cref="DucksMusic"/> clips.</summary>
    public bool IsMusic { get; init; }
    /// <summary>A jingle the music steps back for while it plays (the result screens' fanfares).</summary>
    public bool DucksMusic { get; init; }
    /// <summary>Slot for the shell's loaded sound.</summary>
    public object? NativeHandle { get; set; }

    public override string ToString() => Name;
}

/// <summary>Where audio goes. The desktop mixes through the sound device; otherwise nothing is heard.</summary>
public interface IAudioOutput
{
    void Play(AudioClip clip, float volume, bool loop = false);
    void Stop(AudioClip clip);
    void SetVolume(AudioClip clip, float volume);
    /// <summary>Whether the device is still playing a music track, when it can tell; null leaves it to the game's clock.</summary>
    bool? IsPlaying(AudioClip clip) => null;
}

public sealed class SilentAudio : IAudioOutput
{
    public void Play(AudioClip clip, float volume, bool loop = false) { }
    public void Stop(AudioClip clip) { }
    public void SetVolume(AudioClip clip, float volume) { }
}
