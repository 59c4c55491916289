namespace Trenchfire.Tests.Window;

/// <summary>A data folder that takes no saves, played by real X input: the battle is won, the victory screen and its
/// reward appear with a banner that says why nothing is saved, nothing on disk changes, and the game quits with 0.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class UnsavableWindowTests
{
    public enum Trouble { ReadOnlyFolder, FullDisk, StatsIsAFolder }

    [Theory]
    [InlineData(Trouble.ReadOnlyFolder, "the data folder is read-only")]
    [InlineData(Trouble.FullDisk, "the disk is full")]
    [InlineData(Trouble.StatsIsAFolder, "'stats.json' in the save folder is a folder, not a file")]
    public void A_battle_is_won_to_its_victory_screen_with_a_clear_banner_and_the_game_exits_0(Trouble trouble, string reason)
    {
        XEnvironment.Require(xdotool: true);
        using var dir = new TempFolder();
        var content = QuickContent.Make(dir.File("content"));
        using var data = new UnsavableFolder(dir.File("data"), trouble);
        var before = Snapshot(data.saves);

        using (var game = new GameSession(dir, null, "--scene", "2", "--content", content))
        {
            game.AcceptConsent();
            game.ClickWhenReady("Briefing/BriefingPanel/StartButton");
            game.ClickWhenReady("HUD/ArmyBar/infantry");
            game.WaitForSteady("WinMenu/Panel/Reward/MoneyEarned", w => w.text == "1000");
            var banner = game.WaitForSteady("WinMenu/SaveNotice/Panel/Message");
            Assert.Equal("Progress cannot be saved: " + reason + ".", banner.text);

            game.ClickWhenReady("WinMenu/Panel/MenuButton");
            var front = game.WaitForSteady("Front/SaveNotice/Panel/Message");
            Assert.Equal(banner.text, front.text);
            game.WaitForSteady("Front/Purse/Money", w => w.text == "1000");
            game.ClickWhenReady("Front/Menu/QuitButton");
            var exit = game.WaitForExit();

            var output = game.output;
            Assert.True(exit == 0, $"exit status {exit}\n{output}");
            Assert.Single(output.Split('\n'), l => l.Contains("WARN  Progress cannot be saved: " + reason));
            Assert.DoesNotContain("Unhandled exception", output);
            Assert.DoesNotContain("SaveStoreException", output);
        }
        // Nothing that was there changed; beside a folder named 'stats.json' the level records the disk takes are added.
        var after = Snapshot(data.saves);
        if (trouble == Trouble.StatsIsAFolder) Assert.Subset(after.ToHashSet(), before.ToHashSet());
        else Assert.Equal(before, after);
    }

    [Fact]
    public void With_a_file_named_saves_a_new_game_is_played_to_its_victory_screen_and_the_file_is_left_alone()
    {
        XEnvironment.Require(xdotool: true);
        using var dir = new TempFolder();
        var content = QuickContent.Make(dir.File("content"));
        Directory.CreateDirectory(dir.File("data"));
        var saves = Path.Combine(dir.File("data"), "saves");
        File.WriteAllText(saves, "mine");
        const string banner = "Progress cannot be saved: 'saves' in the data folder is a file, not a folder.";

        using var game = new GameSession(dir, null, "--content", content);
        game.AcceptConsent();
        Assert.Equal(banner, game.WaitForSteady("Front/SaveNotice/Panel/Message").text);

        // Nothing is on disk, so the run starts a new game in memory and plays its first level.
        game.ClickWhenReady("Front/Menu/NewGameButton");
        game.ClickWhenReady("NewGameAsk/Panel/YesButton");
        game.ClickWhenReady("DifficultyPanel/Panel/Corporal");
        game.ClickWhenReady("Card1/Level1");
        game.ClickWhenReady("Briefing/BriefingPanel/StartButton");
        game.ClickWhenReady("HUD/ArmyBar/infantry");
        game.WaitForSteady("WinMenu/Panel/Reward/MoneyEarned", w => w.text == "1000");
        Assert.Equal(banner, game.WaitForSteady("WinMenu/SaveNotice/Panel/Message").text);

        // The win lasts for the run: the menu's purse holds the reward and the second level is open.
        game.ClickWhenReady("WinMenu/Panel/MenuButton");
        game.WaitForSteady("Front/Purse/Money", w => w.text == "1000");
        game.ClickWhenReady("Front/Menu/ContinueButton");
        game.WaitForSteady("Card2/Level2", w => w.interactable == true);
        game.ClickWhenReady("LevelSelect/Panel/BackButton");
        game.ClickWhenReady("Front/Menu/QuitButton");
        var exit = game.WaitForExit();

        Assert.True(exit == 0, $"exit status {exit}\n{game.output}");
        Assert.Single(game.output.Split('\n'), l => l.Contains("WARN  Progress cannot be saved: "));
        Assert.DoesNotContain("SaveStoreException", game.output);
        Assert.DoesNotContain("Unhandled exception", game.output);
        Assert.Equal("mine", File.ReadAllText(saves));
    }

    private static string[] Snapshot(string dir) =>
        Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories).Order()
            .Select(p => p + (File.Exists(p) ? ":" + File.ReadAllText(p) : "/")).ToArray();
}

/// <summary>A data folder holding a started battle's shop records that then takes no saves: mounted read-only, on a
/// full disk (both small tmpfs mounts, so root only), or with a folder where the profile's file should be.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal sealed class UnsavableFolder : IDisposable
{
    private bool _mounted;

    public UnsavableFolder(string path, UnsavableWindowTests.Trouble trouble)
    {
        this.path = path;
        Directory.CreateDirectory(path);
        if (trouble != UnsavableWindowTests.Trouble.StatsIsAFolder)
        {
            Assert.SkipUnless(Tool.Run("id", null, "-u").output.Trim() == "0", "read-only and full disks are small tmpfs mounts, which need root");
            var (exit, text) = Tool.Run("mount", null, "-t", "tmpfs", "-o", "size=256k", "tmpfs", path);
            Assert.SkipWhen(exit != 0, $"tmpfs could not be mounted: {text.Trim()}");
            _mounted = true;
        }
        ShopRecords.FirstStart(path);
        switch (trouble)
        {
            case UnsavableWindowTests.Trouble.ReadOnlyFolder:
                var (exit, text) = Tool.Run("mount", null, "-o", "remount,ro", path);
                Assert.True(exit == 0, text);
                break;
            case UnsavableWindowTests.Trouble.FullDisk:
                Fill();
                break;
            case UnsavableWindowTests.Trouble.StatsIsAFolder:
                Directory.CreateDirectory(Path.Combine(saves, "stats.json"));
                break;
        }
    }

    public string path { get; }
    public string saves => Path.Combine(path, "saves");

    private void Fill()
    {
        using var filler = new FileStream(Path.Combine(path, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, 0);
        var block = new byte[512];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException) { }
    }

    public void Dispose()
    {
        if (_mounted) Tool.Run("umount", null, path);
    }
}
