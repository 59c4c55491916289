using Trenchfire.Engine;
using Trenchfire.Frontend;

namespace Trenchfire.Battle;

/// <summary>The pause menu's Settings: the settings screen shown over the paused battle in place of the pause menu's
/// own panel, until its Back (or Escape) brings that panel back. Its music slider is heard on the battle's music.</summary>
public sealed class PauseSettings : Behaviour
{
    /// <summary>The settings screen's canvas.</summary>
    public GameObject screen = null!;
    /// <summary>The pause menu's own panel, hidden while the settings are shown.</summary>
    public GameObject menuPanel = null!;
    public settings volumes = null!;

    private AudioSource? _ownMusic;

    public bool shown => screen.ActiveSelf;

    public void Open()
    {
        if (shown) return;
        // The sliders start from what is stored (the first time too, before the screen's first frame).
        if (World.Settings.GetInt("savedSound") != 0) volumes.load();
        _ownMusic ??= volumes.musicSource;
        volumes.musicSource = BattleMusic() ?? _ownMusic;
        menuPanel.SetActive(false);
        screen.SetActive(true);
        World.Log.Info("Pause menu: settings shown.");
    }

    /// <summary>Back to the pause menu. Volumes left without Apply are let go, as Apply alone keeps them: the battle's
    /// music goes back to the stored volume.</summary>
    public void Close()
    {
        if (!shown) return;
        if (World.Settings.GetInt("savedSound") != 0)
        {
            volumes.load();
            volumes.musicSource.Volume = volumes.Music;
        }
        screen.SetActive(false);
        menuPanel.SetActive(true);
        World.Log.Info("Pause menu: settings closed.");
    }

    // The battle's music player, kept across scenes; none in a scene built without one.
    private AudioSource? BattleMusic()
    {
        var players = new List<GameObject>();
        World.Objects.FindAllWithTag("musicPlayer", players);
        foreach (var p in players)
            if (!p.IsDestroyed && p.GetComponent<MusicManager>() is { source: { } source }) return source;
        return null;
    }
}
