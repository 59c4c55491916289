namespace Trenchfire.Engine;

/// <summary>Plays clips at a volume. "Is playing" follows the game clock and the clip's length, so it holds with or without a device.</summary>
public sealed class AudioSource : Behaviour
{
    private double _busyUntil = double.NegativeInfinity;
    private AudioClip? _playing;

    public AudioClip? Clip { get; set; }
    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (v == _volume) return;
            _volume = v;
            if (_playing is not null && IsPlaying) World.Audio.SetVolume(_playing, _volume);
        }
    }
    private float _volume = 1f;
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }
    /// <summary>Clips started on this source, in order; kept short, for tests and the UI dump.</summary>
    public int PlayCount { get; private set; }
    public AudioClip? LastPlayed { get; private set; }

    public bool IsPlaying
    {
        get
        {
            if (Loop && _playing is not null) return true;
            // A track lasts as long as the device plays it, which a slow frame or a late start moves off the clock.
            if (_playing is { IsMusic: true } && _busyUntil > double.NegativeInfinity && World.Audio.IsPlaying(_playing) is { } heard)
                return heard;
            return World.Time.RealElapsed < _busyUntil;
        }
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Plays <see cref="Clip"/>, replacing what this source was playing.</summary>
    public void Play()
    {
        if (Clip is null) return;
        if (_playing is not null) World.Audio.Stop(_playing);
        _playing = Clip;
        Started(Clip);
        World.Audio.Play(Clip, Volume, Loop);
    }

    /// <summary>Plays a clip over whatever is playing.</summary>
    public void PlayOneShot(AudioClip? c)
    {
        if (c is null) return;
        Started(c);
        World.Audio.Play(c, Volume);
    }

    public void Stop()
    {
        if (_playing is not null) World.Audio.Stop(_playing);
        _playing = null;
        _busyUntil = double.NegativeInfinity;
    }

    private void Started(AudioClip c)
    {
        PlayCount++;
        LastPlayed = c;
        _busyUntil = Math.Max(_busyUntil, World.Time.RealElapsed + c.Length);
    }

    protected internal override void OnDestroy()
    {
        if (Loop && _playing is not null) World.Audio.Stop(_playing);
    }
}
