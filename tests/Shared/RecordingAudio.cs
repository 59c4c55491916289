using Trenchfire.Engine;

namespace Trenchfire.Tests;

/// <summary>An audio output that keeps every play, for tests that check what is heard and how loud.</summary>
internal sealed class RecordingAudio : IAudioOutput
{
    public readonly List<(AudioClip clip, float volume, bool loop)> plays = new();
    public readonly Dictionary<AudioClip, float> volumes = new();

    public void Play(AudioClip clip, float volume, bool loop = false)
    {
        plays.Add((clip, volume, loop));
        volumes[clip] = volume;
    }

    public void Stop(AudioClip clip) { }
    public void SetVolume(AudioClip clip, float volume) => volumes[clip] = volume;

    /// <summary>The plays of the clip of this name.</summary>
    public float[] VolumesOf(string clipName) => plays.Where(p => p.clip.Name == clipName).Select(p => p.volume).ToArray();
}
