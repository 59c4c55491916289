using System.Runtime.InteropServices;
using Raylib_cs;
using Trenchfire.Engine;
using static Raylib_cs.Raylib;

namespace Trenchfire.Desktop.Audio;

/// <summary>Plays the engine's clips through the sound device. Until a device opens, and if none does, it stays
/// silent: the engine's sources time "is playing" from their clips, so the game runs the same either way.</summary>
public sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    private const int MaxVoicesPerClip = 8;

    private readonly Log _log;
    private readonly List<NativeClip> _loaded = new();
    private readonly List<NativeClip> _streaming = new();
    // A clip that would not load is not tried, nor reported, again: a gun's sound plays on every shot.
    private readonly HashSet<AudioClip> _unloadable = new();

    public RaylibAudio(Log log) { _log = log; }

    public bool Ready { get; private set; }

    /// <summary>Opens the default device; no device just leaves the game silent.</summary>
    public void Open()
    {
        var alsa = AlsaMessages.Capture(_log);
        if (alsa) AlsaMessages.Hold();
        InitAudioDevice();
        if (alsa) AlsaMessages.Release("while the audio device was opened");
        Ready = IsAudioDeviceReady();
        if (Ready) _log.Info("Audio device opened.");
        // A server or a container has no sound by design: that is worth a line, not a warning.
        else if (!SoundExpected()) _log.Info("No audio device; running silent.");
        else _log.Warning("No audio device; running silent.");
    }

    /// <summary>Whether this machine shows a sound card or a sound server, so that a device should have opened.</summary>
    private static bool SoundExpected()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*").Any()) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    /// <summary>One clip's sounds: a source with aliases for overlapping plays, and a stream when it loops.</summary>
    private sealed class NativeClip
    {
        public Sound Source;
        public readonly List<Sound> Voices = new();
        public int NextVoice;
        public Music Music;
        public bool HasMusic;
        public bool MusicPlaying;
        public bool StreamFailed;
        public byte* MusicData;
    }

    public void Play(AudioClip clip, float volume, bool loop = false)
    {
        if (!Ready || clip.Samples.Length == 0) return;
        var n = Native(clip);
        if (n is null) return;
        if (loop)
        {
            if (n.StreamFailed || (!n.HasMusic && !LoadStream(clip, n))) return;
            SetMusicVolume(n.Music, volume);
            StopMusicStream(n.Music);
            PlayMusicStream(n.Music);
            if (!n.MusicPlaying) { n.MusicPlaying = true; _streaming.Add(n); }
            return;
        }
        var voice = FreeVoice(n);
        SetSoundVolume(voice, volume);
        PlaySound(voice);
    }

    public void Stop(AudioClip clip)
    {
        if (!Ready || clip.NativeHandle is not NativeClip n) return;
        foreach (var v in n.Voices) StopSound(v);
        if (n.MusicPlaying)
        {
            StopMusicStream(n.Music);
            n.MusicPlaying = false;
            _streaming.Remove(n);
        }
    }

    public void SetVolume(AudioClip clip, float volume)
    {
        if (!Ready || clip.NativeHandle is not NativeClip n) return;
        foreach (var v in n.Voices) SetSoundVolume(v, volume);
        if (n.HasMusic) SetMusicVolume(n.Music, volume);
    }

    /// <summary>Feeds the looping streams; call once a frame.</summary>
    public void Update()
    {
        foreach (var n in _streaming) UpdateMusicStream(n.Music);
    }

    private NativeClip? Native(AudioClip clip)
    {
        if (clip.NativeHandle is NativeClip known) return known;
        if (_unloadable.Contains(clip)) return null;
        var pcm = ToPcm16(clip.Samples);
        Sound sound;
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            sound = LoadSoundFromWave(wave);
        }
        if (!IsSoundValid(sound))
        {
            _log.Warning($"Sound '{clip.Name}' could not be loaded.");
            _unloadable.Add(clip);
            return null;
        }
        var n = new NativeClip { Source = sound };
        n.Voices.Add(sound);
        clip.NativeHandle = n;
        _loaded.Add(n);
        return n;
    }

    /// <summary>A voice that is not playing, a new alias while there are few, else the longest-playing one.</summary>
    private static Sound FreeVoice(NativeClip n)
    {
        foreach (var v in n.Voices) if (!IsSoundPlaying(v)) return v;
        if (n.Voices.Count < MaxVoicesPerClip)
        {
            var alias = LoadSoundAlias(n.Source);
            n.Voices.Add(alias);
            return alias;
        }
        var oldest = n.Voices[n.NextVoice];
        n.NextVoice = (n.NextVoice + 1) % n.Voices.Count;
        StopSound(oldest);
        return oldest;
    }

    /// <summary>Looping clips play as a stream from an in-memory WAV, so the loop has no gap.</summary>
    private bool LoadStream(AudioClip clip, NativeClip n)
    {
        var pcm = ToPcm16(clip.Samples);
        var bytes = 44 + pcm.Length * 2;
        var data = (byte*)NativeMemory.Alloc((nuint)bytes);
        WriteWav(new Span<byte>(data, bytes), pcm, clip.SampleRate);
        var ext = ".wav"u8;
        sbyte* extPtr = stackalloc sbyte[ext.Length + 1];
        for (var i = 0; i < ext.Length; i++) extPtr[i] = (sbyte)ext[i];
        extPtr[ext.Length] = 0;
        var music = LoadMusicStreamFromMemory(extPtr, data, bytes);
        if (!IsMusicValid(music))
        {
            NativeMemory.Free(data);
            _log.Warning($"Looping sound '{clip.Name}' could not be loaded.");
            n.StreamFailed = true;
            return false;
        }
        music.Looping = true;
        n.Music = music;
        n.MusicData = data;
        n.HasMusic = true;
        return true;
    }

    private static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        return pcm;
    }

    private static void WriteWav(Span<byte> dst, short[] pcm, int rate)
    {
        static void U32(Span<byte> d, int at, uint v) { d[at] = (byte)v; d[at + 1] = (byte)(v >> 8); d[at + 2] = (byte)(v >> 16); d[at + 3] = (byte)(v >> 24); }
        static void U16(Span<byte> d, int at, ushort v) { d[at] = (byte)v; d[at + 1] = (byte)(v >> 8); }
        "RIFF"u8.CopyTo(dst);
        U32(dst, 4, (uint)(36 + pcm.Length * 2));
        "WAVEfmt "u8.CopyTo(dst[8..]);
        U32(dst, 16, 16);
        U16(dst, 20, 1);
        U16(dst, 22, 1);
        U32(dst, 24, (uint)rate);
        U32(dst, 28, (uint)(rate * 2));
        U16(dst, 32, 2);
        U16(dst, 34, 16);
        "data"u8.CopyTo(dst[36..]);
        U32(dst, 40, (uint)(pcm.Length * 2));
        MemoryMarshal.AsBytes(pcm.AsSpan()).CopyTo(dst[44..]);
    }

    public void Dispose()
    {
        if (!Ready) return;
        foreach (var n in _loaded)
        {
            for (var i = 1; i < n.Voices.Count; i++) UnloadSoundAlias(n.Voices[i]);
            UnloadSound(n.Source);
            if (n.HasMusic)
            {
                UnloadMusicStream(n.Music);
                NativeMemory.Free(n.MusicData);
            }
        }
        _loaded.Clear();
        _streaming.Clear();
        CloseAudioDevice();
        Ready = false;
    }
}
