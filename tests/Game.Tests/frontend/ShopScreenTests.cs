/*
 * Runs the whole shop from the menu scene and then loads a battle from the same store. The
 * constructor registers the scenes, OpenMenu loads the menu and runs its first frame, and
 * GiveMoney and Press make the purchases. Checks compare the record files, the texts on screen
 * and, in the last test, the battle's unit buttons, queue and mine. The builder fills screen and
 * items, so both are empty until a menu has been opened.
 */
using Trenchfire.Battle;
using Trenchfire.Economy;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Enemy;
using Trenchfire.Frontend;
using Trenchfire.Progress;
using Trenchfire.Scenes;

namespace Trenchfire.Tests.Frontend;

/// <summary>The shop screen in a menu scene of its own, and the battle after it: what the shop stores is what the
/// next battle's buttons and mine read.</summary>
public sealed class ShopScreenTests : IDisposable
{
    private readonly GameTestKit kit = new();
    private shopItem[] items = [];
    private GameObject screen = null!;

    /// <summary>
    /// Scenes are loaded by their index in this order: the menu is 0, Sandbox 1 and Level1 2.
    /// Registering another one in between would change what LoadSceneNow(2) opens.
    /// </summary>
    public ShopScreenTests()
    {
        kit.world.Scenes.Register("MainMenu", w =>
        {
            var canvas = w.CreateObject("MenuCanvas");
            canvas.AddComponent<Canvas>();
            (screen, items) = ShopScreen.Build(w, canvas, GameTestKit.Content);
        });
        kit.world.Scenes.Register("Sandbox", w => BattleScene.Build(w, GameTestKit.Setup()));
        kit.world.Scenes.Register("Level1", w => BattleScene.Build(w, GameTestKit.Setup()));
    }

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// The callback runs when the scene is built but has not had a frame, which lets a test delete
    /// a record or load the profile just before the entries start.
    /// </summary>
    private void OpenMenu(Action? beforeFirstFrame = null)
    {
        kit.world.Scenes.LoadSceneNow(0);
        beforeFirstFrame?.Invoke();
        kit.Step();
    }

    private shopItem Item(string name) => items.Single(i => i.Name == name);

    private void Press(string name)
    {
        kit.Step(); // the buttons follow the money from the next tick
        ScreenClicks.Click(kit.world, Item(name).GameObject, "Button");
    }

    /// <summary>
    /// Saves as well as sets the money, so the profile file exists and agrees with memory before
    /// the first purchase.
    /// </summary>
    private void GiveMoney(int money)
    {
        SaveManager.savedMoney = money;
        SaveManager.Save(kit.store);
    }

    /// <summary>
    /// A missing record counts as an empty string, so a comparison of two snapshots also notices a
    /// file that has appeared or gone.
    /// </summary>
    private Dictionary<string, string> ShopRecords() =>
        GameTestKit.Content.Shop.Entries.ToDictionary(e => e.Name, e => File.Exists(kit.store.PathOf(e.Name)) ? kit.SaveFile(e.Name) : "");

    [Fact]
    public void The_screen_lists_every_kind_and_the_mine_in_the_shops_order_and_stores_the_first_start()
    {
        OpenMenu();
        Assert.Equal(["infantry", "mine", "machineGunner", "sniper", "grenadier", "antiTank", "tank"], items.Select(i => i.Name));
        // Both lists are sorted, so this compares which names there are; the display order is
        // checked above. The mine is left out because it is not a unit kind.
        Assert.Equal(GameTestKit.Content.Units.Kinds.Select(k => k.Name).Order(), items.Select(i => i.Name).Where(n => n != "mine").Order());
        Assert.Equal(screen.Transform, items[0].Transform.Parent!.Parent);
        var records = ShopRecords();
        Assert.Equal(ShopBench.Json(true, 0), records["infantry"]);
        Assert.Equal(ShopBench.Json(true, 0), records["mine"]);
        // The first two entries, infantry and the mine, are the ones owned from the start.
        Assert.All(items.Skip(2), i => Assert.Equal(ShopBench.Json(false, 0), records[i.Name]));
        Assert.Equal("0", ScreenClicks.Find(screen, "Money")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void An_entry_whose_record_is_gone_before_the_screen_starts_has_it_created_again()
    {
        OpenMenu(() => File.Delete(kit.store.PathOf("tank")));
        Assert.Contains("save created for tank", kit.Lines());
        Assert.Equal(ShopBench.Json(false, 0), kit.SaveFile("tank"));
        Assert.DoesNotContain(kit.Lines(), l => l.StartsWith("save created for ") && l != "save created for tank");
    }

    [Fact]
    public void An_upgrade_stores_the_profile_at_once_so_that_a_later_visit_shows_the_new_money_and_level()
    {
        OpenMenu();
        GiveMoney(1000);
        Press("infantry");
        Assert.Equal(850, SaveManager.savedMoney);

        // A new run: the profile and the shop come back from the files alone.
        ProcessState.Reset();
        // The second load runs the scene builder again, so items and screen now hold new objects,
        // not those of the first visit.
        OpenMenu(() => SaveManager.Load(kit.store));
        kit.Step();
        Assert.Equal("850", ScreenClicks.Find(screen, "Money")!.GetComponent<Text>()!.Content);
        var infantry = Item("infantry");
        Assert.Equal((true, 1, "300"), (infantry.purchased, infantry.level, infantry.buttonText.Content));
        Assert.Equal("LEVEL 1 / 5", ScreenClicks.Find(infantry.GameObject, "Status")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void What_the_shop_sold_is_what_the_next_battle_fields_and_the_battle_writes_no_records()
    {
        OpenMenu();
        GiveMoney(5000);
        Press("sniper");        // 900
        Press("infantry");      // 150, level 1
        Press("infantry");      // 300, level 2
        Press("mine");          // 300, level 1
        Assert.Equal(5000 - 900 - 150 - 300 - 300, SaveManager.savedMoney);
        // The records as the shop left them, compared again at the end to show that the battle
        // changed none.
        var sold = ShopRecords();

        SaveManager.gameType = Library.gameType.story;
        kit.world.Scenes.LoadSceneNow(2);
        kit.Step();
        var managerGo = kit.world.Objects.FindWithTag("manager")!;
        var manager = managerGo.GetComponent<Manager>()!;
        var queue = managerGo.GetComponent<GlobalUnitQueue>()!;
        // The enemy's side is switched off so that it does not interfere with the queue and the
        // money timed below.
        managerGo.GetComponent<enemy_ai>()!.Enabled = false;
        Manager.gameEnded = false;
        kit.Step();

        unit Button(string name) => queue.unitButtons.Single(b => b.Name == name);
        Assert.True(Button("sniper").purchased);
        Assert.False(Button("sniper").lockImage.ActiveSelf);
        Assert.True(Button("sniper").button.Interactable);
        Assert.True(Button("tank").lockImage.ActiveSelf);

        // Infantry at level 2: a tenth and another on each of its numbers.
        Button("infantry").buy();
        var entry = queue.globalQueue.Peek();
        var rifle = GameTestKit.Content.Units.Kinds.Single(k => k.Name == "infantry").Definition;
        // The queue entry holds its fire rate as a float, hence the cast. At level 2 a base of 125
        // would give 125 + 25 = 150.
        Assert.Equal((Units.AtLevel(rifle.health, 2), Units.AtLevel(rifle.damage, 2), (float)Units.AtLevel(rifle.fireRate, 2)), (entry.health, entry.damage, entry.fireRate));

        // The mine at level 1 pays a tenth more, a tenth more often: 240 / (1.1 × frequency) s apart.
        var def = GameTestKit.Content.Levels.Levels[0].Mines.Friendly!;
        // Level 1 is 110 percent, for the payout and for the frequency alike. A frequency of 10
        // would become 11, and the interval 60 / 11 × 4, about 21.8 seconds.
        var payout = def.GeneratedMoney * 110 / 100;
        var interval = 60 / (def.Frequency * 110 / 100) * 4;
        var mines = new List<goldMine>();
        // Both sides can have a mine, so the pattern keeps the friendly one; Assert.Single then
        // fails if there is none or more than one.
        foreach (var go in kit.world.Objects) if (go.GetComponent<goldMine>() is { type: Library.unitType.friendly } m) mines.Add(m);
        var mine = Assert.Single(mines);
        Assert.Equal((1, payout), (mine.mineLevel, mine.fixedMoney));
        var before = manager.money;
        // Stops a tenth of a second short of the payout, when the money must not have moved. The
        // next 0.2 seconds cross it, and exactly one payout must arrive.
        kit.Run(interval - 0.1f, 0.05f);
        Assert.Equal(before, manager.money);
        kit.Run(0.2f, 0.05f);
        // Halves go to the even neighbour: a payout of 82.5 adds 82, one of 27.5 adds 28.
        Assert.Equal(before + (int)MathF.Round(payout, MidpointRounding.ToEven), manager.money);

        Assert.Equal(sold, ShopRecords());
    }
}
