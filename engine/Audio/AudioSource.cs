namespace Trenchfire.Engine;

/// <summary>Plays clips at a volume. "Is playing" follows the game clock and the clip's length, so it holds with or without a device.</summary>
public sealed class AudioSource : Behaviour
{
    private double _busyUntil = double.NegativeInfinity;
    private AudioClip? _playing;

    public AudioClip? clip { get; set; }
    /// <summary>0 to 1.</summary>
    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_playing is not null && isPlaying) world.audio.SetVolume(_playing, _volume);
        }
    }
    private float _volume = 1f;
    public bool loop { get; set; }
    public bool playOnAwake { get; set; }
    /// <summary>Clips started on this source, in order; kept short, for tests and the UI dump.</summary>
    public int playCount { get; private set; }
    public AudioClip? lastPlayed { get; private set; }

    public bool isPlaying => loop && _playing is not null || world.time.time < _busyUntil;

    protected internal override void Awake()
    {
        if (playOnAwake) Play();
    }

    /// <summary>Plays <see cref="clip"/>, replacing what this source was playing.</summary>
    public void Play()
    {
        if (clip is null) return;
        if (_playing is not null) world.audio.Stop(_playing);
        _playing = clip;
        Started(clip);
        world.audio.Play(clip, volume, loop);
    }

    /// <summary>Plays a clip over whatever is playing.</summary>
    public void PlayOneShot(AudioClip? c)
    {
        if (c is null) return;
        Started(c);
        world.audio.Play(c, volume);
    }

    public void Stop()
    {
        if (_playing is not null) world.audio.Stop(_playing);
        _playing = null;
        _busyUntil = double.NegativeInfinity;
    }

    private void Started(AudioClip c)
    {
        playCount++;
        lastPlayed = c;
        _busyUntil = Math.Max(_busyUntil, world.time.time + c.length);
    }

    protected internal override void OnDestroy()
    {
        if (loop && _playing is not null) world.audio.Stop(_playing);
    }
}
