using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Frontend;

/// <summary>The settings screen's volumes: two sliders heard at once through the screen's own sources, stored only
/// by <see cref="save"/>. Its first start gives the stored volumes their first values.</summary>
public sealed class settings : Behaviour
{
    public Slider music = null!;
    public Slider sound = null!;
    public AudioSource musicSource = null!;
    public AudioSource soundEffectSource = null!;
    /// <summary>The volumes as last loaded.</summary>
    public float Music;
    public float Sound;

    private const float FirstVolume = 1;

    /// <summary>A stored volume ("music" or "sound"), or what the screen's first start will store before it has.</summary>
    public static float StoredVolume(StoredSettings stored, string key) =>
        stored.GetInt("savedSound") != 0 ? stored.GetFloat(key) : FirstVolume;

    protected override void Start()
    {
        if (World.Settings.GetInt("savedSound") != 0)
        {
            Music = World.Settings.GetFloat("music");
            Sound = World.Settings.GetFloat("sound");
        }
        else
        {
            World.Settings.SetInt("savedSound", 1);
            Music = FirstVolume;
            Sound = FirstVolume;
            World.Settings.SetFloat("music", FirstVolume);
            World.Settings.SetFloat("sound", FirstVolume);
            music.Value = FirstVolume;
            sound.Value = FirstVolume;
        }
        music.Value = Music;
        sound.Value = Sound;
    }

    protected override void Update()
    {
        musicSource.Volume = music.Value;
        soundEffectSource.Volume = sound.Value;
    }

    /// <summary>Stores the sliders' volumes.</summary>
    public void save()
    {
        World.Settings.SetFloat("music", music.Value);
        World.Settings.SetFloat("sound", sound.Value);
        World.Log.Info($"Volumes saved: music {Percent(music.Value)}, sound {Percent(sound.Value)}.");
    }

    /// <summary>Reads the stored volumes and shows them on the sliders.</summary>
    public void load()
    {
        Music = World.Settings.GetFloat("music");
        Sound = World.Settings.GetFloat("sound");
        music.Value = Music;
        sound.Value = Sound;
        // The screen may be hidden before its next frame: what is heard goes back with the sliders.
        musicSource.Volume = Music;
    }

    internal static string Percent(float v) => $"{MathF.Round(v * 100):0} %";
}
