namespace Trenchfire.Engine;

/// <summary>A sound: mono samples at <see cref="SampleRate"/>. Its length times a silent playback when no device opens.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 22050)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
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
