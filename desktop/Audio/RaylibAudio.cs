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
    // Effects sit a step below full scale, so that a volley rarely needs the limiter.
    private const float EffectsGain = 0.5f;
    // A big fight is heard as its loudest shots: past this many, the quietest voice gives way.
    private const int MaxEffectVoices = 20;
    // Riflemen fire on the same frame; two starts of one clip a frame already make a volley.
    private const int MaxStartsPerClipPerFrame = 2;
    private const double MaxStartDelay = 0.025;
    private const float FadeSeconds = 0.5f;
    // Under a fanfare the music steps back far enough for the fanfare to stand well clear of it.
    private const float DuckGain = 0.15f;
    // The music comes back a while after the fanfare's last note, and slowly, so the two never meet head on.
    private const float DuckHold = 1.5f, DuckRelease = 1.5f;

    private readonly Log _log;
    private readonly List<NativeClip> _loaded = new();
    private readonly List<NativeClip> _streaming = new();
    // A clip that would not load is not tried, nor reported, again: a gun's sound plays on every shot.
    private readonly HashSet<AudioClip> _unloadable = new();
    private readonly List<EffectVoice> _effects = new();
    private readonly List<PendingShot> _pending = new();
    private readonly List<NativeClip> _startedThisFrame = new();
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();
    // Only for how shots sound, never for what happens in the game.
    private readonly Random _jitter = new();
    private double _duckUntil = double.NegativeInfinity;
    private float _duck = 1f;
    private double _lastUpdate;

    public RaylibAudio(Log log) { _log = log; }

    public bool Ready { get; private set; }
    /// <summary>Opened without a device: nothing will be heard, so no clip's samples are needed.</summary>
    public bool Silent { get; private set; }

    private Thread? _opening;

    /// <summary>Opens the default device on a thread of its own while the window's drawing is made ready; call
    /// <see cref="WaitUntilOpen"/> before anything is played.</summary>
    // PERF: opening the device (or finding there is none) took 7-10 ms of the main menu's way to its first frame.
    public void OpenMeanwhile()
    {
        _opening = new Thread(Open) { IsBackground = true, Name = "Audio device" };
        _opening.Start();
    }

    public void WaitUntilOpen()
    {
        _opening?.Join();
        _opening = null;
    }

    /// <summary>Opens the default device; no device just leaves the game silent.</summary>
    public void Open()
    {
        var alsa = AlsaMessages.Capture(_log);
        if (alsa) AlsaMessages.Hold();
        InitAudioDevice();
        if (alsa) AlsaMessages.Release("while the audio device was opened");
        Ready = IsAudioDeviceReady();
        Silent = !Ready;
        if (Ready)
        {
            _log.Info("Audio device opened.");
            AttachAudioMixedProcessor(&Limiter.Process);
            // Streams are fed from the frame loop: a second in hand rides out a slow frame without a gap.
            SetAudioStreamBufferSizeDefault(48000);
        }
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

    /// <summary>One clip's sounds: a source with aliases for overlapping plays, and a stream for music and loops.</summary>
    private sealed class NativeClip
    {
        public required AudioClip Clip;
        public Sound Source;
        public readonly List<Sound> Voices = new();
        public int NextVoice;
        public Music Music;
        public bool HasMusic;
        public bool MusicPlaying;
        public bool StreamFailed;
        public byte* MusicData;
        public int StartsThisFrame;
        // A stream's volume as asked, and the fade it is heard through.
        public float Volume = 1f;
        public float Fade = 1f;
        public float FadeTarget = 1f;
    }

    private readonly record struct EffectVoice(Sound Voice, float Volume);
    private readonly record struct PendingShot(NativeClip Clip, float Volume, float Pitch, double Due);

    public void Play(AudioClip clip, float volume, bool loop = false)
    {
        if (!Ready)
        {
            if (Silent) clip.ReleaseSamples();
            return;
        }
        if (clip.SampleCount == 0) return;
        var n = Native(clip);
        if (n is null) return;
        if (clip.IsMusic || loop)
        {
            if (n.StreamFailed || (!n.HasMusic && !LoadStream(clip, n))) return;
            StartStream(n, volume, loop);
            return;
        }
        if (clip.DucksMusic) _duckUntil = _clock.Elapsed.TotalSeconds + clip.Length + DuckHold;
        if (n.StartsThisFrame >= MaxStartsPerClipPerFrame) return;
        if (n.StartsThisFrame++ == 0) _startedThisFrame.Add(n);
        var pitch = clip.DucksMusic ? 1f : 1f + (float)(_jitter.NextDouble() * 0.06 - 0.03);
        var heard = clip.DucksMusic ? volume : volume * (0.85f + 0.15f * (float)_jitter.NextDouble());
        // A one-off sound starts at once; only shots of a clip already sounding this frame are spread out.
        var delay = n.StartsThisFrame > 1 || _effects.Count > 0 ? _jitter.NextDouble() * MaxStartDelay : 0;
        if (delay <= 0) StartEffect(n, heard, pitch);
        else _pending.Add(new PendingShot(n, heard, pitch, _clock.Elapsed.TotalSeconds + delay));
    }

    private void StartStream(NativeClip n, float volume, bool loop)
    {
        n.Music.Looping = loop;
        n.Volume = volume;
        if (n.Clip.IsMusic)
        {
            // Whatever music was on gives way over the same half second the new track fades in.
            foreach (var other in _streaming)
                if (other != n && other.Clip.IsMusic) other.FadeTarget = 0f;
            n.Fade = 0f;
            n.FadeTarget = 1f;
        }
        ApplyStreamVolume(n);
        StopMusicStream(n.Music);
        PlayMusicStream(n.Music);
        if (!n.MusicPlaying) { n.MusicPlaying = true; _streaming.Add(n); }
    }

    private void StartEffect(NativeClip n, float volume, float pitch)
    {
        _effects.RemoveAll(e => !IsSoundPlaying(e.Voice));
        if (_effects.Count >= MaxEffectVoices)
        {
            var quietest = 0;
            for (var i = 1; i < _effects.Count; i++) if (_effects[i].Volume < _effects[quietest].Volume) quietest = i;
            if (_effects[quietest].Volume > volume) return;
            StopSound(_effects[quietest].Voice);
            _effects.RemoveAt(quietest);
        }
        var voice = FreeVoice(n);
        _effects.RemoveAll(e => e.Voice.Stream.Buffer == voice.Stream.Buffer);
        // A fanfare plays alone over the ducked music; only the battle's many voices need the step down.
        SetSoundVolume(voice, n.Clip.DucksMusic ? volume : volume * EffectsGain);
        SetSoundPitch(voice, pitch);
        PlaySound(voice);
        _effects.Add(new EffectVoice(voice, volume));
    }

    public void Stop(AudioClip clip)
    {
        if (!Ready || clip.NativeHandle is not NativeClip n) return;
        foreach (var v in n.Voices) StopSound(v);
        _pending.RemoveAll(p => p.Clip == n);
        if (!n.MusicPlaying) return;
        // Music is faded out, never cut; the game asks the device when a track has ended, so it stops none early.
        if (clip.IsMusic)
        {
            n.FadeTarget = 0f;
            return;
        }
        StopMusicStream(n.Music);
        n.MusicPlaying = false;
        _streaming.Remove(n);
    }

    public void SetVolume(AudioClip clip, float volume)
    {
        if (!Ready || clip.NativeHandle is not NativeClip n) return;
        foreach (var v in n.Voices) SetSoundVolume(v, volume * EffectsGain);
        if (n.HasMusic)
        {
            n.Volume = volume;
            ApplyStreamVolume(n);
        }
    }

    public bool? IsPlaying(AudioClip clip)
    {
        if (!Ready || !clip.IsMusic) return null;
        // No new track starts under a fanfare: the music comes back as it was.
        if (_clock.Elapsed.TotalSeconds < _duckUntil) return true;
        return clip.NativeHandle is NativeClip { MusicPlaying: true } n && n.FadeTarget > 0f;
    }

    private void ApplyStreamVolume(NativeClip n) =>
        SetMusicVolume(n.Music, n.Clip.IsMusic ? n.Volume * n.Fade * _duck : n.Volume * EffectsGain);

    /// <summary>Feeds the streams, runs the fades and the spread-out shots; call once a frame.</summary>
    public void Update()
    {
        if (!Ready) return;
        var now = _clock.Elapsed.TotalSeconds;
        var dt = (float)Math.Clamp(now - _lastUpdate, 0, 0.1);
        _lastUpdate = now;
        foreach (var n in _startedThisFrame) n.StartsThisFrame = 0;
        _startedThisFrame.Clear();
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            if (_pending[i].Due > now) continue;
            var p = _pending[i];
            _pending.RemoveAt(i);
            StartEffect(p.Clip, p.Volume, p.Pitch);
        }

        var duckTarget = now < _duckUntil ? DuckGain : 1f;
        _duck += Math.Clamp(duckTarget - _duck, -dt / 0.15f, dt / DuckRelease);
        for (var i = _streaming.Count - 1; i >= 0; i--)
        {
            var n = _streaming[i];
            UpdateMusicStream(n.Music);
            if (!n.Clip.IsMusic) continue;
            n.Fade += Math.Clamp(n.FadeTarget - n.Fade, -dt / FadeSeconds, dt / FadeSeconds);
            var ended = !IsMusicStreamPlaying(n.Music);
            if ((n.FadeTarget == 0f && n.Fade <= 0f) || ended)
            {
                StopMusicStream(n.Music);
                n.MusicPlaying = false;
                _streaming.RemoveAt(i);
                continue;
            }
            ApplyStreamVolume(n);
        }
    }

    private NativeClip? Native(AudioClip clip)
    {
        if (clip.NativeHandle is NativeClip known) return known;
        if (_unloadable.Contains(clip)) return null;
        if (clip.IsMusic)
        {
            // Music only ever plays as a stream.
            var track = new NativeClip { Clip = clip };
            clip.NativeHandle = track;
            _loaded.Add(track);
            return track;
        }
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
        // PERF: the device keeps its own copy.
        clip.ReleaseSamples();
        var n = new NativeClip { Clip = clip, Source = sound };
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

    /// <summary>Music and loops play as a stream from an in-memory WAV: a loop has no gap, and the stream tells when a
    /// track has ended, so that it is never cut before its end.</summary>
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
        // PERF: the stream plays from its own copy, half the size.
        clip.ReleaseSamples();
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
        WaitUntilOpen();
        if (!Ready) return;
        DetachAudioMixedProcessor(&Limiter.Process);
        foreach (var n in _loaded)
        {
            for (var i = 1; i < n.Voices.Count; i++) UnloadSoundAlias(n.Voices[i]);
            if (n.Voices.Count > 0) UnloadSound(n.Source);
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
