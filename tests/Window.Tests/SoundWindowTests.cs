using System.Globalization;
using System.Text.Json.Nodes;

namespace Trenchfire.Tests.Window;

/// <summary>The game heard through a real sound server and recorded from its sink: the menu's tune at the stored
/// volumes, and a whole battle (a line of riflemen, an air strike, the victory fanfare) with headroom to spare.</summary>
public sealed class SoundWindowTests
{
    private const double Headroom = -1.0;

    [Fact]
    public void The_menu_plays_its_tune_at_the_stored_volume_and_zero_is_silence()
    {
        XEnvironment.Require(xdotool: true);
        SoundServer.Require();

        var full = RecordMenu(1f, seconds: 20);
        Assert.True(full.RmsDbfs() > -45, $"the menu is close to silent: {full.RmsDbfs():F1} dBFS");
        Assert.Equal(0, full.FullScaleSamples);
        Assert.True(full.PeakDbfs() < Headroom, $"peak {full.PeakDbfs():F2} dBFS");

        // The tune starts with the menu, so the same stretch after its first note compares like with like.
        var half = RecordMenu(0.5f, seconds: 9);
        double Stretch(Recording r) => r.RmsDbfs(r.FirstSound() + 0.5, r.FirstSound() + 6.5);
        var drop = Stretch(full) - Stretch(half);
        Assert.InRange(drop, 5.0, 7.0);

        var none = RecordMenu(0f, seconds: 6);
        Assert.Equal(double.NegativeInfinity, none.PeakDbfs());
    }

    [Fact]
    public void A_battle_never_clips_its_music_never_breaks_and_the_fanfare_stands_clear_of_the_music()
    {
        XEnvironment.Require(xdotool: true);
        SoundServer.Require();
        using var dir = new TempFolder();
        var content = FightContent(dir.File("content"));
        var data = dir.File("data");
        ShopRecords.FirstStart(data);
        File.WriteAllText(Path.Combine(data, "saves", "stats.json"), """{"money":0,"gem":50,"saved":true,"difficulty":1}""");
        Volumes(data, 1f);
        using var sound = SoundServer.Start();
        var wav = dir.File("battle.wav");
        sound.Record(wav);
        using (var game = new GameSession(dir, sound.GameEnvironment, "--scene", "2", "--content", content))
        {
            game.AcceptConsent();
            game.ClickWhenReady("Briefing/BriefingPanel/StartButton");
            var rifle = game.WaitForSteady("HUD/ArmyBar/infantry");
            for (var i = 0; i < 16; i++) { game.Click(rifle); Thread.Sleep(150); }
            Thread.Sleep(1500);
            game.Key("q"); // the air strike, over the enemy that has come out to meet the line
            game.WaitForLog("Stars:", 120);
            Thread.Sleep(8000);
        }
        sound.StopRecording();
        var r = Recording.Read(wav);

        Assert.Equal(0, r.FullScaleSamples);
        Assert.True(r.PeakDbfs() < Headroom, $"peak {r.PeakDbfs():F2} dBFS");
        // From the music's first note (once its fade-in is under way) until the game is closed, the sound never drops
        // out: no track is cut.
        var (start, end) = (r.FirstSound(), r.LastSound());
        var (gap, at) = r.LongestSilence(start + 0.6, end - 0.05);
        Assert.True(gap < 0.02, $"{gap * 1000:F0} ms of digital silence at {at:F2} s (sound from {start:F2} to {end:F2} s)");
        // The fanfare is the loudest second of the match's end; the music under it is heard alone the moment its last
        // note has died away (12 dB down), before the music comes back.
        var fanfare = r.Loudest(Math.Max(start, end - 12), end, 1.0);
        var after = fanfare.at + 1;
        while (after < end && r.RmsDbfs(after, after + 0.1) > fanfare.db - 12) after += 0.1;
        Assert.True(after < end - 1, string.Create(CultureInfo.InvariantCulture,
            $"nothing 12 dB under the fanfare ({fanfare.db:F1} dBFS at {fanfare.at:F1} s) follows it: the music is not ducked"));
        var music = r.RmsDbfs(after, after + 0.8);
        Assert.True(fanfare.db - music >= 10,
            string.Create(CultureInfo.InvariantCulture, $"fanfare {fanfare.db:F1} dBFS at {fanfare.at:F1} s, the music under it {music:F1} dBFS"));
    }

    private static Recording RecordMenu(float volume, double seconds)
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        Volumes(data, volume);
        using var sound = SoundServer.Start();
        var wav = dir.File("menu.wav");
        sound.Record(wav);
        using (var game = new GameSession(dir, sound.GameEnvironment))
        {
            game.WaitForSteady("Front/Menu/NewGameButton");
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
        }
        sound.StopRecording();
        return Recording.Read(wav);
    }

    private static void Volumes(string data, float volume)
    {
        var v = volume.ToString(CultureInfo.InvariantCulture);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"ints\":{\"savedSound\":1},\"floats\":{\"music\":" + v + ",\"sound\":" + v + "}}");
    }

    /// <summary>The first level as a short real fight: money for a line of riflemen, an enemy that answers, and a
    /// headquarters that holds out for about a minute.</summary>
    private static string FightContent(string intoDir)
    {
        var content = QuickContent.Make(intoDir);
        var levelsFile = Path.Combine(content, "levels.json");
        var levels = JsonNode.Parse(File.ReadAllText(levelsFile))!;
        var first = levels["levels"]![0]!.AsObject();
        first["startMoney"] = 2000;
        first["enemyBaseHealth"] = 4000;
        first["enemy"]!["startMoney"] = 500;
        File.WriteAllText(levelsFile, levels.ToJsonString());
        return content;
    }
}
