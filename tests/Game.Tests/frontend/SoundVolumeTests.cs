/*
 * Plays a whole battle against a recording audio device and checks the volume of each sound it was
 * asked to play. Battle drives the match from briefing to outcome and returns the recording, and
 * KindOf sorts the clips into kinds for the tests to compare.
 */
using Trenchfire.Engine;
using Trenchfire.Looks;
using Trenchfire.Progress;

namespace Trenchfire.Tests.Frontend;

/// <summary>What a whole battle sounds like, and how loud: briefing, clicks, shots, deaths, the end and the music.</summary>
public sealed class SoundVolumeTests
{
    private static RecordingAudio Battle(Action<StoredSettings>? stored = null, bool won = true)
    {
        var audio = new RecordingAudio();
        using var kit = new GameTestKit(audio: audio);
        // Volumes, profile and the owned infantry are all stored before LoadBattle, so that the
        // battle starts with them; the infantry button clicked below needs that record.
        stored?.Invoke(kit.world.Settings);
        SaveManager.Save(kit.store);
        kit.ShopRecord("infantry", purchased: true, level: 0);
        var m = kit.LoadBattle(GameTestKit.Setup(friendly: 400, enemy: 400));
        kit.Run(1); // the briefing types
        GameObject Root(string name)
        {
            foreach (var go in kit.world.Objects)
                if (go.Transform.Parent is null && ScreenClicks.Find(go, name) is not null) return go;
            throw new InvalidOperationException($"no {name}");
        }
        ScreenClicks.Click(kit.world, Root("StartButton"), "StartButton");
        for (var i = 0; i < 4; i++) ScreenClicks.Click(kit.world, Root("infantry"), "infantry");
        kit.Run(45);
        // Emptying one base's health decides the battle at a known point, and the 8 s after it
        // leave time for the outcome sounds.
        if (won) m.enemyBaseHealth = 0;
        else m.friendlyBaseHealth = 0;
        kit.Run(8);
        return audio;
    }

    /// <summary>
    /// The first match wins, so deaths and the single clips are tested before the last rule, which
    /// calls a clip from any remaining set a shot. An unknown clip keeps its name, so a failing
    /// comparison shows which one it was.
    /// </summary>
    private static string KindOf(AudioClip c) =>
        SoundBank.music.Contains(c) ? "music"
        : SoundBank.typing.Contains(c) ? "typing"
        : SoundBank.Set("deaths").Contains(c) ? "death"
        : c == SoundBank.click ? "click"
        : c == SoundBank.explosion ? "explosion"
        : c == OutcomeSounds.win ? "victory"
        : c == OutcomeSounds.lose ? "defeat"
        : c == OutcomeSounds.star ? "star"
        : SoundBank.SetNames.Any(n => SoundBank.Set(n).Contains(c)) ? "shot"
        : "other " + c.Name;

    [Fact]
    public void Until_the_settings_screen_has_started_once_every_sound_is_silent()
    {
        var audio = Battle();
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(audio.plays);
        Assert.All(audio.plays, p => Assert.Equal(0f, p.volume));
    }

    [Theory]
    [InlineData(true, "click death explosion music shot star typing victory")]
    [InlineData(false, "click death defeat explosion music shot typing")]
    public void Every_sound_of_a_battle_plays_at_the_stored_volume_of_its_kind(bool won, string kinds)
    {
        var audio = Battle(s => { s.SetInt("savedSound", 1); s.SetFloat("music", 0.6f); s.SetFloat("sound", 0.3f); }, won);
        // Distinct leaves one volume per kind only if all its plays agree, so a single stray
        // volume fails the test.
        var heard = audio.plays.GroupBy(p => KindOf(p.clip)).ToDictionary(g => g.Key, g => g.Select(p => p.volume).Distinct().ToArray());
        Assert.Equal(kinds.Split(' '), heard.Keys.Order());
        Assert.Equal(new[] { 0.6f }, heard["music"]);
        Assert.All(heard.Where(k => k.Key != "music"), k => Assert.Equal(new[] { 0.3f }, k.Value));
    }
}
