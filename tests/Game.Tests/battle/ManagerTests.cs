/*
 * Checks the battle's central component: base health and its bars, the end of a match, the pause,
 * the readouts, the level's record and the ways out of the scene. A test sets the manager's fields
 * directly, lets the kit run for some time and reads the result back. The flags gameEnded and
 * paused are static, and a freshly loaded battle is held by gameEnded until its briefing is
 * closed. BattleBegun clears that flag, while the tests of the held state and of the records load
 * the battle themselves.
 */
using Trenchfire.Battle;
using Trenchfire.Engine;

namespace Trenchfire.Tests.Battle;

public sealed class ManagerTests : IDisposable
{
    private readonly GameTestKit kit = new();
    public void Dispose() => kit.Dispose();

    private Manager BattleBegun(float friendly = 100, float enemy = 100, Library.gameType type = Library.gameType.story)
    {
        var m = kit.LoadBattle(GameTestKit.Setup(friendly, enemy), type);
        // The first frame runs while the battle is still held. The flag is cleared only after it,
        // so that the scene's start cannot set it again.
        kit.Tick(0.02f);
        Manager.gameEnded = false; // as the briefing's start control leaves it
        return m;
    }

    [Fact]
    public void Bars_fill_from_empty_to_full_in_two_seconds()
    {
        var m = BattleBegun();
        // Together with the 0.02 s tick in BattleBegun this makes one second, half of the
        // two-second fill, so a range of 100 shows 50.
        kit.Run(0.98f);
        Assert.Equal(50f, m.baseHealthSlider.Value, 0.01f);
        Assert.Equal(50f, m.baseHealthSliderEnemy.Value, 0.01f);
        kit.Run(1f);
        Assert.Equal(100f, m.baseHealthSlider.Value);
        Assert.Equal(100f, m.baseHealthSliderEnemy.Value);
        Assert.Equal(100f, m.baseHealthSlider.MaxValue);
    }

    /// <summary>
    /// The bar's range is 100, so it moves 50 a second: 100 to 50 takes 1 s, 100 to 0.5 takes 99.5
    /// / 50 = 1.99 s, and 100 to 75 takes 0.5 s.
    /// </summary>
    [Theory]
    [InlineData(50f, 1.0f)]
    [InlineData(0.5f, 1.99f)]
    [InlineData(75f, 0.5f)]
    public void A_drop_moves_the_bar_at_half_its_range_per_second(float target, float seconds)
    {
        var m = BattleBegun(friendly: 100, enemy: 100);
        // The opening fill lasts two seconds and has to be over, or the drop would be timed from a
        // bar that is still rising.
        kit.Run(2.1f);
        m.enemyBaseHealth = target;
        // Stops 0.04 s short, where the bar must still be above the target. The 0.06 s below then
        // takes it just past the due time, where it must have stopped exactly on the target.
        kit.Run(seconds - 0.04f);
        Assert.True(m.sliderValueEnemy > target, "bar arrived early");
        kit.Run(0.06f);
        Assert.Equal(target, m.sliderValueEnemy);
    }

    [Fact]
    public void The_end_starts_in_the_frame_the_health_reaches_zero_before_the_bar_catches_up()
    {
        var m = BattleBegun();
        kit.Run(2.1f);
        m.enemyBaseHealth = 0;
        kit.Tick(0.02f);
        Assert.True(Manager.gameEnded);
        Assert.True(m.enemyBaseExplosion!.ActiveSelf);
        Assert.False(m.friendlyBaseExplosion!.ActiveSelf);
        // In one frame the bar can fall by about 50 × 0.02 = 1, so it still stands near 99. The
        // end therefore came from the health and not from the bar.
        Assert.True(m.sliderValueEnemy > 90);
    }

    [Fact]
    public void Both_bases_falling_in_one_frame_is_a_defeat()
    {
        var m = BattleBegun();
        // Both values count as fallen, one below zero and one exactly zero. Only our explosion may
        // show, so our own loss has to be decided first.
        m.friendlyBaseHealth = -5;
        m.enemyBaseHealth = 0;
        kit.Tick(0.02f);
        Assert.True(m.friendlyBaseExplosion!.ActiveSelf);
        Assert.False(m.enemyBaseExplosion!.ActiveSelf);
    }

    [Fact]
    public void Sandbox_enemy_base_cannot_fall()
    {
        var m = BattleBegun(type: Library.gameType.sandbox);
        kit.Run(2.1f);
        // The sandbox puts the enemy's health back to full, so neither the end nor the explosion
        // is set off and the bar is at 100 again.
        m.enemyBaseHealth = -50;
        kit.Run(1f);
        Assert.False(Manager.gameEnded);
        Assert.Equal(100f, m.enemyBaseHealth);
        Assert.Equal(100f, m.baseHealthSliderEnemy.Value);
        Assert.False(m.enemyBaseExplosion!.ActiveSelf);
    }

    [Fact]
    public void Escape_toggles_the_pause_only_while_fighting()
    {
        var m = kit.LoadBattle(GameTestKit.Setup());
        kit.Tick(0.02f);
        kit.PressKey(Key.Escape); // briefing: held
        Assert.False(Manager.paused);
        Assert.False(m.pauseMenu!.ActiveSelf);

        Manager.gameEnded = false;
        kit.PressKey(Key.Escape);
        Assert.True(Manager.paused);
        Assert.True(m.pauseMenu.ActiveSelf);
        kit.PressKey(Key.Escape);
        Assert.False(Manager.paused);
        Assert.False(m.pauseMenu.ActiveSelf);

        // The fall of our base ends the match, and from then on Escape is ignored just as it was
        // during the briefing.
        m.friendlyBaseHealth = 0;
        kit.Tick(0.02f);
        kit.PressKey(Key.Escape); // result screen
        Assert.False(Manager.paused);
    }

    /// <summary>The pause button shows what a press does: resume while paused, pause while fighting.</summary>
    [Fact]
    public void The_pause_button_shows_play_while_paused()
    {
        kit.LoadBattle(GameTestKit.Setup());
        kit.Tick(0.02f);
        Manager.gameEnded = false;
        var icon = kit.world.Objects.Find("PauseButton")!.GetComponent<PauseButtonIcon>()!.icon;
        var faces = new List<string>();
        // The icon is read before each press and once more after the loop, giving the faces for
        // fighting, paused and fighting again.
        for (var i = 0; i < 2; i++)
        {
            kit.Tick(0.02f);
            faces.Add(icon.Icon);
            kit.PressKey(Key.Escape);
        }
        kit.Tick(0.02f);
        faces.Add(icon.Icon);
        Assert.Equal([PauseButtonIcon.PauseIcon, PauseButtonIcon.ResumeIcon, PauseButtonIcon.PauseIcon], faces);
    }

    [Fact]
    public void A_base_falling_during_a_pause_ends_the_match_at_once()
    {
        var m = BattleBegun();
        // The health check has to keep running while paused, or a base that fell in that time
        // would end the match only after the pause.
        m.pause();
        m.enemyBaseHealth = 0;
        kit.Tick(0.02f);
        Assert.True(Manager.gameEnded);
        Assert.True(m.enemyBaseExplosion!.ActiveSelf);
    }

    [Fact]
    public void Readouts_show_money_gems_and_army()
    {
        var m = BattleBegun();
        m.population = 12;
        m.money = 345;
        kit.Tick(0.02f);
        Assert.Equal("345", m.moneyText.Content);
        Assert.Equal("12/20", m.armyText.Content);
        Assert.Equal("0", m.gemText.Content);
    }

    [Fact]
    public void Gems_come_from_the_stored_profile()
    {
        // The profile is committed before the battle loads, because the manager takes its gems
        // from the store.
        kit.store.OpenWriter("stats").Write("money", 10).Write("gem", 33).Write("saved", true).Write("difficulty", 1).Commit();
        var m = kit.LoadBattle(GameTestKit.Setup());
        kit.Tick(0.02f);
        Assert.Equal(33, m.gem);
    }

    [Fact]
    public void A_missing_level_record_is_created()
    {
        var m = kit.LoadBattle(GameTestKit.Setup());
        // The record is there as soon as the load returns, with no tick in between.
        Assert.Equal("{\"completed\":false,\"stars\":0}", kit.SaveFile("2"));
        Assert.False(m.completed);
        Assert.Equal(0, m.savedstar);
    }

    [Fact]
    public void A_record_without_stars_keeps_the_completion_read_and_is_rewritten()
    {
        // Completion is read before the missing stars are noticed. The manager therefore keeps
        // true for this battle, while the stored record is replaced by the default one with false
        // and 0.
        kit.store.OpenWriter("2").Write("completed", true).Commit();
        var m = kit.LoadBattle(GameTestKit.Setup());
        Assert.True(m.completed);
        Assert.Equal("{\"completed\":false,\"stars\":0}", kit.SaveFile("2"));
    }

    [Fact]
    public void An_existing_record_is_read()
    {
        kit.store.OpenWriter("2").Write("completed", true).Write("stars", 2).Commit();
        var m = kit.LoadBattle(GameTestKit.Setup());
        Assert.True(m.completed);
        Assert.Equal(2, m.savedstar);
        // A complete record is only read, so its stored text must come out unchanged.
        Assert.Equal("{\"completed\":true,\"stars\":2}", kit.SaveFile("2"));
    }

    [Theory]
    [InlineData("retry", 2)]
    [InlineData("menu", 0)]
    [InlineData("next", 0)]
    public void Leaving_a_battle_holds_the_next_scene(string how, int expectedIndex)
    {
        var m = BattleBegun();
        // Leaving from a pause shows that the static pause flag is cleared on the way out and does
        // not carry over into the next scene.
        m.pause();
        switch (how)
        {
            case "retry": m.retryLevel(); break;
            case "menu": m.backToMenu(); break;
            default: m.nextLevel(); break; // the last scene of this build leads to the menu
        }
        // The scene change takes effect with the next tick, so the build index is read after it.
        kit.Tick(0.02f);
        Assert.Equal(expectedIndex, kit.world.Scenes.BuildIndex);
        Assert.True(Manager.gameEnded);
        Assert.False(Manager.paused);
    }
}
