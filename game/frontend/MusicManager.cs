/*
 * Update watches for silence and starts a coroutine that picks and plays the next track, with the
 * changing flag barring a second one meanwhile.
 */
using System.Collections;
using Trenchfire.Engine;

namespace Trenchfire.Frontend;

/// <summary>The battle music: a playlist in random order, never the same track twice running, alive across battles.</summary>
public sealed class MusicManager : Behaviour
{
    public List<AudioClip> musics = new();
    public AudioSource source = null!;
    public int musicno;
    public bool changing;

    protected override void Start()
    {
        source.Volume = World.Settings.GetFloat("music");
        World.KeepAcrossLoads(GameObject);
        var players = new List<GameObject>();
        World.Objects.FindAllWithTag("musicPlayer", players);
        // A later copy finds the surviving player as well as itself and removes itself.
        if (players.Count > 1) World.Destroy(GameObject);
    }

    protected override void Update()
    {
        if (source.IsPlaying || changing) return;
        changing = true;
        StartCoroutine(ChangeTrack());
    }

    private IEnumerator ChangeTrack()
    {
        // With a single track at index 0, the redraw below would never end.
        if (musics.Count > 1)
        {
            int next;
            do next = World.Cosmetic.Range(0, musics.Count); while (next == musicno);
            musicno = next;
        }
        source.Clip = musics.Count > 0 ? musics[musicno] : null;
        source.Play();
        // Holding the flag for a second limits retries when nothing plays, as with an empty list.
        yield return new WaitForSeconds(1f);
        changing = false;
    }
}
