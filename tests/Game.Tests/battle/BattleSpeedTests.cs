/*
 * Checks that the chosen battle speed scales the fight and nothing outside it. At builds a field
 * with a speed already stored in the settings, where BattleSpeed picks it up, and the tests then
 * compare game timers and distances with the real seconds that were run. Pauses, the briefing, the
 * result screen and the menu must not be sped up. The last tests follow the setting itself: how it
 * cycles, how it carries over to the next battle, and how a bad stored value is read.
 */
using Trenchfire.Battle;
using Trenchfire.Economy;
using Trenchfire.Engine;
using Trenchfire.Scenes;

namespace Trenchfire.Tests.Battle;

public sealed class BattleSpeedTests
{
    /// <summary>A field past its briefing with the speed stored as a player left it.</summary>
    private static Field At(int speed) => new(beforeStart: kit => kit.world.Settings.SetInt(BattleSpeed.SettingKey, speed));

    private static BattleSpeed Speed(Field f) => f.manager.GetComponent<BattleSpeed>()!;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Everything_in_the_fight_runs_at_the_chosen_speed(int speed)
    {
        using var f = At(speed);
        var queue = f.manager.GetComponent<GlobalUnitQueue>()!;
        var card = queue.unitButtons[0];
        card.purchased = true;
        // A long creation time keeps the unit from being finished during the run, which would
        // disturb the queue's timer; the mine's time below is set to 100 for the same reason.
        card.creationTime = 100;
        card.button.Click();
        var mine = f.world.Objects.FindObjectOfType<goldMine>()!;
        mine.Enabled = true;
        mine.time = 100;
        f.ai.Enabled = true;
        var strike = f.manager.GetComponent<air_strike>()!;
        var walker = f.Unit(Library.unitType.friendly, -40, speed: 2);
        var shot = f.Fire(Library.unitType.friendly, -40, y: 40); // high over everything
        // The strike and enemy timers and both positions are compared by difference, so their
        // values are noted first. The extra frame that follows adds at most 0.06 game seconds at
        // speed 3, inside the 0.1 allowed.
        var (walkerAt, shotAt, strikeAt, aiAt) = (walker.Transform.Position.X, shot.Transform.Position.X, strike.timer, f.ai.strikeTimer);
        f.kit.Tick(0.02f); // the speed takes hold from the frame after it is decided

        f.Run(1); // one real second
        Assert.Equal(speed, f.world.Time.TimeScale);
        Assert.Equal(speed, queue.timer, 0.1f);
        Assert.Equal(speed, mine.timer, 0.1f);
        Assert.Equal(speed, strike.timer - strikeAt, 0.1f);
        Assert.Equal(speed, f.ai.strikeTimer - aiAt, 0.1f);
        // The walker covers 2 units a game second, so at speed 3 it must be about 6 units further
        // on after one real second.
        Assert.Equal(2 * speed, walker.Transform.Position.X - walkerAt, 0.3f);
        Assert.Equal(speed * shot.velocity, shot.Transform.Position.X - shotAt, 0.1f * speed * shot.velocity);
    }

    [Fact]
    public void A_pause_still_holds_the_fight_at_any_speed()
    {
        using var f = At(3);
        var queue = f.manager.GetComponent<GlobalUnitQueue>()!;
        var card = queue.unitButtons[0];
        card.purchased = true;
        card.creationTime = 100;
        card.button.Click();
        f.Run(0.5f);
        var timer = queue.timer;
        f.manager.pause();
        f.Run(1);
        Assert.Equal(timer, queue.timer);
        // The same call that paused the fight resumes it.
        f.manager.pause();
        f.Run(0.5f);
        // Half a real second at speed 3 is 1.5 game seconds; asking for more than 1.2 leaves room
        // for the frames around the resume.
        Assert.True(queue.timer > timer + 1.2f);
    }

    /// <summary>Real frames from a fallen enemy base to the victory screen, and the offer's countdown two real
    /// seconds after its time started.</summary>
    private static (int framesToScreen, float offerLeft, float scale) Win(int speed)
    {
        using var f = At(speed);
        f.Run(1);
        f.manager.enemyBaseHealth = 0;
        var frames = 0;
        // Counts real frames until the victory screen shows. The limit of 1000, or 20 seconds,
        // ends the loop if it does not appear.
        for (; frames < 1000 && !f.manager.winMenu!.ActiveInHierarchy; frames++) f.kit.Tick(0.02f);
        f.kit.Tick(0.02f);
        // The countdown starts once the match report is closed.
        ScreenClicks.Click(f.world, f.manager.winMenu, Trenchfire.Scenes.ResultScreens.CloseReportName);
        var left = f.manager.progressBar.remainingTime;
        f.Run(2);
        // offerLeft holds the seconds the offer has used up, not those that remain: the time
        // before the two-second run minus the time after it.
        return (frames, left - f.manager.progressBar.remainingTime, f.world.Time.TimeScale);
    }

    [Fact]
    public void The_result_screen_and_its_offer_count_real_seconds_whatever_the_speed()
    {
        var normal = Win(1);
        var fast = Win(3);
        // If the delay ran in game time, the screen would come in about a third of the frames at
        // speed 3. One frame either way is allowed.
        Assert.InRange(fast.framesToScreen, normal.framesToScreen - 1, normal.framesToScreen + 1);
        Assert.Equal(2f, fast.offerLeft, 0.03f);
        Assert.Equal(normal.offerLeft, fast.offerLeft, 0.03f);
        Assert.Equal(1f, fast.scale);
    }

    [Fact]
    public void The_briefing_is_read_at_real_time_and_the_speed_takes_hold_once_the_battle_begins()
    {
        using var kit = new GameTestKit();
        kit.world.Settings.SetInt(BattleSpeed.SettingKey, 3);
        kit.LoadBattle(GameTestKit.Setup());
        kit.Tick(0.02f, 5);
        Assert.Equal(1f, kit.world.Time.TimeScale);
        // Closing the briefing begins the battle, and the stored speed shows in the time scale a
        // frame later.
        kit.world.Objects.FindObjectOfType<typeWriter>()!.start();
        kit.Tick(0.02f);
        Assert.Equal(3f, kit.world.Time.TimeScale);

        kit.world.Scenes.LoadSceneNow(0); // back to the menu
        Assert.Equal(1f, kit.world.Time.TimeScale);
    }

    [Fact]
    public void F_and_the_control_cycle_the_speed_which_the_next_battle_keeps()
    {
        using var kit = new GameTestKit();
        kit.LoadBattle(GameTestKit.Setup());
        kit.Tick(0.02f);
        var speed = kit.world.Objects.FindObjectOfType<BattleSpeed>()!;
        var hud = kit.world.Objects.Find("HUD")!;
        var seen = new List<string> { speed.label!.Content };
        kit.PressKey(Key.F);
        seen.Add(speed.label.Content);
        ScreenClicks.Click(kit.world, hud, BattleControls.SpeedButtonName);
        seen.Add(speed.label.Content);
        // The key took the speed from 1 to 2 and the click took it to 3, so both ways in must
        // write to the same setting.
        Assert.Equal(3, kit.world.Settings.GetInt(BattleSpeed.SettingKey));
        kit.PressKey(Key.F);
        seen.Add(speed.label.Content);
        kit.PressKey(Key.F);
        // The fourth change is not added to the list. It moves the speed from 1 back to 2, which
        // is the value the next battle is expected to start with.
        Assert.Equal(new[] { "1×", "2×", "3×", "1×" }, seen);
        Assert.Equal(2, kit.world.Settings.GetInt(BattleSpeed.SettingKey));

        kit.world.Scenes.LoadSceneNow(2);
        kit.Tick(0.02f);
        // The component is looked up again because the loaded scene has a BattleSpeed of its own.
        Assert.Equal("2×", kit.world.Objects.FindObjectOfType<BattleSpeed>()!.label!.Content);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 1)]
    [InlineData(-3, 1)]
    [InlineData(3, 3)]
    public void A_stored_speed_out_of_range_is_normal_speed(int stored, int speed)
    {
        using var kit = new GameTestKit();
        kit.world.Settings.SetInt(BattleSpeed.SettingKey, stored);
        // Only 1 to 3 are speeds. A value outside falls back to 1 instead of being moved to the
        // nearest limit, so 4 gives 1 and not 3.
        Assert.Equal(speed, BattleSpeed.Stored(kit.world.Settings));
    }
}
