namespace Trenchfire.Engine;

/// <summary>A sound: mono samples at <see cref="sampleRate"/>. Its length times a silent playback when no device opens.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate = 22050)
    {
        this.name = name;
        this.samples = samples;
        this.sampleRate = sampleRate;
    }

    public string name { get; }
    public float[] samples { get; }
    public int sampleRate { get; }
    public float length => samples.Length / (float)sampleRate;
    /// <summary>Slot for the shell's loaded sound.</summary>
    public object? nativeHandle { get; set; }

    public override string ToString() => name;
}

/// <summary>Where audio goes. The desktop mixes through the sound device; otherwise nothing is heard.</summary>
public interface IAudioOutput
{
    void Play(AudioClip clip, float volume, bool loop = false);
    void Stop(AudioClip clip);
    void SetVolume(AudioClip clip, float volume);
}

public sealed class SilentAudio : IAudioOutput
{
    public void Play(AudioClip clip, float volume, bool loop = false) { }
    public void Stop(AudioClip clip) { }
    public void SetVolume(AudioClip clip, float volume) { }
}
