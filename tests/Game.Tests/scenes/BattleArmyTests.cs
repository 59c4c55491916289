/*
 * Works the battle's army bar as a player would and checks what follows on the field. Widget finds
 * an element by its path in the UI's JSON dump, and Click uses the rectangle found there to place
 * the mouse. The field f, made anew for each test, opens the shop once before the battle, which
 * leaves infantry for sale and the tank locked. The last test builds a second field without that
 * step to see how the bar copes with no shop records.
 */
using System.Text.Json;
using Trenchfire.Battle;
using Trenchfire.Content;
using Trenchfire.Economy;
using Trenchfire.Engine.Ui;
using Trenchfire.Scenes;
using Trenchfire.Tests.Battle;
using Trenchfire.Looks;

namespace Trenchfire.Tests.Scenes;

public sealed class BattleArmyTests : IDisposable
{
    private readonly Field f = new(beforeStart: kit => kit.OpenShopOnce());
    public void Dispose() => f.Dispose();

    private JsonElement Widget(string path)
    {
        using var doc = JsonDocument.Parse(f.world.Ui.Dump());
        // The clone outlives the document, which is disposed on return. A missing path throws, so
        // a bare call to Widget serves as a check that the widget exists.
        foreach (var w in doc.RootElement.GetProperty("widgets").EnumerateArray())
            if (w.GetProperty("path").GetString() == path) return w.Clone();
        throw new Xunit.Sdk.XunitException($"no widget {path}");
    }

    private void Click(string path)
    {
        var r = Widget(path).GetProperty("rect");
        // The rect is x, y, width, height, and the mouse goes to its centre: [100, 20, 40, 60]
        // gives (120, 50).
        f.world.Input.MousePosition = new(r[0].GetSingle() + r[2].GetSingle() / 2, r[1].GetSingle() + r[3].GetSingle() / 2);
        // Press and release each get a tick of their own; set back to back, the press would be
        // gone before any frame saw it.
        f.world.Input.SetMouseButton(true);
        f.kit.Tick(0.02f);
        f.world.Input.SetMouseButton(false);
        f.kit.Tick(0.02f);
    }

    [Fact]
    public void The_army_bar_holds_a_button_per_kind_in_order_with_its_price_and_the_strike_button_with_its_gems()
    {
        var units = GameTestKit.Content.Units;
        var queue = f.manager.GetComponent<GlobalUnitQueue>()!;
        // The sequences are compared in order, so a card out of place fails as well as a missing
        // one.
        Assert.Equal(units.Kinds.Select(k => k.Name), queue.unitButtons.Select(b => b.Name));
        foreach (var kind in units.Kinds)
        {
            var w = Widget($"HUD/ArmyBar/{kind.Name}");
            Assert.Equal("button", w.GetProperty("kind").GetString());
            Assert.Equal(kind.Definition.price.ToString(), w.GetProperty("text").GetString());
        }
        Assert.Equal(units.AirStrike.GemPrice.ToString(), Widget("HUD/ArmyBar/AirStrike").GetProperty("text").GetString());
        Assert.True(Widget("HUD/ArmyBar/infantry").GetProperty("interactable").GetBoolean());
        Assert.False(Widget("HUD/ArmyBar/tank").GetProperty("interactable").GetBoolean()); // not bought in the shop
        Widget("HUD/ArmyBar/tank/Lock/LockIcon");
    }

    // Whatever kind the enemy commander sends.
    private bool EnemyFired
    {
        get { lock (f.kit.lines) return f.kit.lines.Exists(l => l.StartsWith("enemy_", StringComparison.Ordinal) && l.EndsWith(" fired!", StringComparison.Ordinal)); }
    }

    [Fact]
    public void A_pressed_rifleman_marches_out_fights_the_enemy_and_shows_its_wounds()
    {
        var money = f.manager.money;
        Click("HUD/ArmyBar/infantry");
        Assert.Equal(money - GameTestKit.Content.Units.Kinds.Single(k => k.Name == "infantry").Definition.price, f.manager.money);
        // The buy is carried out as its tick ends; the card shows it from the next.
        f.world.Step();
        Widget("HUD/ArmyBar/infantry/Cancel");

        // The rifleman is found and his starting place noted before f.ai is enabled, so the fight
        // starts from a known position.
        f.Run(2.1f);
        var ours = f.world.Objects.FindObjectOfType<battle_ai>()!;
        Assert.Equal("infantry", ours.Name);
        var start = ours.Transform.Position.X;
        f.ai.Enabled = true;

        var hurt = false;
        var states = new HashSet<string>();
        // Stops as soon as the wound and shots from both sides have been seen; 1500 steps is the
        // limit if they never are.
        for (var s = 0; s < 1500 && !(hurt && f.Fired("infantry") > 0 && EnemyFired); s++)
        {
            f.Step();
            // Once true, hurt stays true, so one step with lowered health and a visible health bar
            // is enough, even if he falls later.
            hurt |= ours.health < ours.maxHealth && ours.healthSlider!.GameObject.ActiveInHierarchy;
            states.Add(ours.anim!.CurrentState!);
        }
        Assert.True(hurt, "our rifleman was never seen hurt");
        // Other animation states are allowed; walk and fire must be among those collected.
        Assert.Superset(new HashSet<string> { "walk", "fire" }, states);
        Assert.True(ours.Transform.Position.X > start + 10);
        Assert.True(f.Fired("infantry") > 0 && EnemyFired);
        Assert.True(ours.source.PlayCount > 0);
    }

    [Fact]
    public void Without_the_shops_records_every_kind_is_locked_each_says_so_once_and_the_battle_writes_none()
    {
        using var bare = new Field();
        // Several ticks run so that a message repeated every frame would break the single-line
        // checks below.
        bare.kit.Tick(0.02f, 5);
        var queue = bare.manager.GetComponent<GlobalUnitQueue>()!;
        Assert.All(queue.unitButtons, b => Assert.True(b.lockImage.ActiveSelf && !b.button.Interactable, b.Name));
        var lines = bare.kit.Lines();
        foreach (var kind in GameTestKit.Content.Units.Kinds)
            Assert.Single(lines, l => l.StartsWith($"Shop record '{kind.Name}' not read"));
        Assert.Single(lines, l => l.StartsWith("Shop record 'mine' not read"));
        // Each shop entry's record would be a file named after it, such as infantry.json. Reading
        // a missing record must not leave a default one behind.
        var shopRoots = GameTestKit.Content.Shop.Entries.Select(e => e.Name + ".json").ToHashSet();
        Assert.DoesNotContain(Directory.GetFiles(bare.kit.store.Folder), p => shopRoots.Contains(Path.GetFileName(p)));
    }
}
