/*
 * Checks how MusicManager chooses and times its tracks, and that one player lasts from battle to
 * battle. The timing tests go through Play, which builds a scene holding only a player, steps it
 * in small ticks and records the name of each track as it starts. The later tests use a full
 * battle scene and the real playlist.
 */
using Trenchfire.Engine;
using Trenchfire.Frontend;
using Trenchfire.Progress;

namespace Trenchfire.Tests.Frontend;

public sealed class MusicManagerTests
{
    /// <summary>
    /// A silent clip at 100 samples per second, so the sample count sets the length: 0.2 s gives 20
    /// samples.
    /// </summary>
    private static AudioClip Track(string name, float seconds) => new(name, new float[(int)(100 * seconds)], 100);

    /// <summary>A player of these clips alone in a scene; the names of the tracks it starts, one per change.</summary>
    private static List<string> Play(GameTestKit kit, float seconds, params AudioClip[] clips)
    {
        // Filled in by the scene callback below, which runs during LoadSceneNow, so it is set
        // before the loop reads it.
        MusicManager player = null!;
        kit.world.Scenes.Register("Battle", w =>
        {
            var go = w.CreateObject("MusicPlayer");
            go.Tag = "musicPlayer";
            player = go.AddComponent<MusicManager>();
            player.source = go.AddComponent<AudioSource>();
            player.musics = clips.ToList();
        });
        kit.world.Scenes.LoadSceneNow(0);
        var started = new List<string>();
        var plays = 0;
        for (var t = 0f; t < seconds; t += 0.05f)
        {
            kit.Tick(0.05f);
            // A start is noticed by the play count and not by the clip, so a track that followed
            // itself would still be recorded as a second entry.
            if (player.source.PlayCount == plays) continue;
            plays = player.source.PlayCount;
            started.Add(player.source.Clip!.Name);
        }
        return started;
    }

    [Fact]
    public void Two_clips_alternate_starting_with_the_second_each_after_the_last_has_ended()
    {
        using var kit = new GameTestKit();
        var started = Play(kit, 12.5f, Track("A", 3), Track("B", 3));
        // Changes at 0, 3, 6, 9 and 12 s: a track ends, the next begins.
        Assert.Equal(new[] { "B", "A", "B", "A", "B" }, started);
    }

    [Fact]
    public void A_short_track_waits_out_the_second_between_changes()
    {
        using var kit = new GameTestKit();
        // Starts fall about a second apart, near 0, 1, 2, 3 and 4 s, which makes five within 4.9
        // s. Without the wait, tracks of 0.2 s would start far more often.
        Assert.Equal(5, Play(kit, 4.9f, Track("A", 0.2f), Track("B", 0.2f)).Count);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Among_three_clips_no_track_follows_itself(int seed)
    {
        using var kit = new GameTestKit(seed);
        var started = Play(kit, 60, Track("A", 0.2f), Track("B", 0.2f), Track("C", 0.2f));
        // A minute at about one change per second gives close to 60 starts; the lower bound allows
        // for tick rounding and still proves a long enough run.
        Assert.True(started.Count > 50);
        // Zipping the list with itself shifted by one pairs each track with its successor: A, B, C
        // gives (A, B) and (B, C).
        Assert.All(started.Zip(started.Skip(1)), pair => Assert.NotEqual(pair.First, pair.Second));
        Assert.Equal(new[] { "A", "B", "C" }, started.Distinct().Order());
    }

    [Fact]
    public void A_second_battle_keeps_the_first_player_and_its_track_going()
    {
        using var kit = new GameTestKit();
        kit.world.Settings.SetFloat("music", 0.6f);
        SaveManager.Save(kit.store);
        kit.LoadBattle(GameTestKit.Setup());
        kit.Run(5);
        var player = kit.world.Objects.FindWithTag("musicPlayer")!;
        var source = player.GetComponent<MusicManager>()!.source;
        var (clip, plays) = (source.Clip, source.PlayCount);
        Assert.Equal(0.6f, source.Volume);

        kit.world.Scenes.LoadSceneNow(2); // retry, or the next level
        kit.Run(5);
        var players = new List<GameObject>();
        kit.world.Objects.FindAllWithTag("musicPlayer", players);
        Assert.Equal(new[] { player }, players);
        // The same clip with an unchanged play count means the track ran on; a restart of the same
        // clip would raise the count.
        Assert.Equal((clip, plays), (source.Clip, source.PlayCount));
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void The_battle_playlist_has_three_distinct_tracks_of_music_length()
    {
        var tracks = Trenchfire.Looks.SoundBank.music;
        Assert.True(tracks.Length >= 3);
        Assert.Equal(tracks.Length, tracks.Select(t => t.Name).Distinct().Count());
        Assert.All(tracks, t => Assert.InRange(t.Length, 20f, 120f));
        // This is the loudest sample by absolute value: at least 0.2 so the track is audible, at
        // most 1 so it stays within full scale.
        Assert.All(tracks, t => Assert.InRange(t.Samples.Max(MathF.Abs), 0.2f, 1f));
        Assert.DoesNotContain(Trenchfire.Looks.SoundBank.menuTheme.Name, tracks.Select(t => t.Name));
    }
}
