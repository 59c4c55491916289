/*
 * Checks the card that appears when the pointer rests on a button of the army bar, for locked
 * kinds, owned kinds and the air strike. Each test writes any shop records first, loads a battle,
 * steps it once and then moves the pointer with Rest, which lets time run so the hover delay can
 * pass. Centre finds where to point, while Bar and Shown give the positions to compare. One card
 * serves all the buttons, so its text has to be set anew for each.
 */
using System.Numerics;
using Trenchfire.Economy;

namespace Trenchfire.Tests.Economy;

public sealed class UnitInfoCardTests : IDisposable
{
    private readonly GameTestKit kit = new();
    public void Dispose() => kit.Dispose();

    /// <summary>
    /// Looked up on each use, inactive objects included, because the card is hidden until a hover
    /// and the world has no battle until a test loads one.
    /// </summary>
    private UnitInfoCard card => kit.world.Objects.FindObjectOfType<UnitInfoCard>(includeInactive: true)!;

    /// <summary>
    /// Only an element with a button counts, so a label of the same name is passed over. A missing
    /// one throws, since a made-up point would let a test hover over nothing.
    /// </summary>
    private Vector2 Centre(string name)
    {
        kit.world.Ui.Dump();
        foreach (var e in kit.world.Ui.Elements) if (e.GameObject.Name == name && e.Button is not null) return e.Rect.Center;
        throw new InvalidOperationException(name + " is not on screen");
    }

    /// <summary>
    /// Reads the elements without calling Dump itself, so it is used after Centre has done so.
    /// </summary>
    private Engine.Ui.Rect Bar()
    {
        foreach (var e in kit.world.Ui.Elements) if (e.GameObject.Name == Trenchfire.Scenes.ArmyBar.Name) return e.Rect;
        throw new InvalidOperationException("the army bar is not on screen");
    }

    private float Shown()
    {
        kit.world.Ui.Dump();
        foreach (var e in kit.world.Ui.Elements) if (e.GameObject == card.GameObject) return e.Rect.Center.X;
        throw new InvalidOperationException("the card is not on screen");
    }

    /// <summary>
    /// The pointer stays put while time runs in frames of 0.016 s. A second call at the same point
    /// goes on with the same hover.
    /// </summary>
    private void Rest(Vector2 at, float seconds)
    {
        kit.world.Input.MousePosition = at;
        kit.Run(seconds, 0.016f);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same whatever the machine's language.
    /// </summary>
    private static string S(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A kind not yet bought says on its card where to get it and for how much; its name stays readable
    /// over the lock, clear of the padlock.</summary>
    [Theory]
    [InlineData("machineGunner", false, "Buy in the Armoury · 600")]
    [InlineData("machineGunner", true, "")]
    [InlineData("antiTank", false, "Buy in the Armoury · 1,200")]
    public void A_locked_cards_hover_says_where_to_buy_it_and_its_name_stays_readable(string kind, bool owned, string locked)
    {
        // The record must be stored before the battle loads, as the army bar is set up from it.
        kit.ShopRecord(kind, purchased: owned, 0);
        kit.LoadBattle(GameTestKit.Setup());
        kit.world.Step();
        Rest(Centre(kind), UnitInfoCard.Delay * 2);
        Assert.Equal(locked, card.locked.Content);
        Assert.Equal(GameTestKit.Content.Units.Find(kind)!.Role, card.role.Content);

        kit.world.Ui.Layout();
        // Looks two levels below the kind's own card, since other cards have parts of the same
        // names. An element not found has a rectangle without width, which turns into null.
        Engine.Ui.Rect? At(string name) => kit.world.Ui.Elements.FirstOrDefault(e => e.GameObject.Name == name
            && e.GameObject.Transform.Parent?.Parent?.GameObject.Name == kind).Rect is { Width: > 0 } r ? r : null;
        var name = At(Trenchfire.Scenes.ArmyBar.LockedNameName);
        var padlock = At("LockIcon");
        Assert.Equal(!owned, name is not null);
        // An owned kind has no name over a lock, so there is nothing left to compare.
        if (owned) return;
        Assert.Equal(GameTestKit.Content.Units.Find(kind)!.Title, kit.world.Ui.Elements.First(e => e.GameObject.Name == Trenchfire.Scenes.ArmyBar.LockedNameName
            && e.GameObject.Transform.Parent?.Parent?.GameObject.Name == kind).Text!.Content);
        // The padlock must end along Y before the name begins; touching edges still pass.
        Assert.True(padlock!.Value.YMax <= name!.Value.Y, $"the padlock {padlock} covers the name {name}");
    }

    [Theory]
    [InlineData("infantry", 0, "Riflemen")]
    [InlineData("sniper", 0, "Snipers")]
    [InlineData("tank", 2, "Tanks  ·  level 2")]
    public void Resting_on_a_card_shows_the_kinds_role_and_its_numbers_at_its_level(string kind, int level, string title)
    {
        kit.ShopRecord(kind, purchased: true, level);
        kit.LoadBattle(GameTestKit.Setup());
        kit.world.Step();
        var def = GameTestKit.Content.Units.Find(kind)!;

        // Half the delay must not be enough. The next rest at the same point brings the total to
        // one and a half delays.
        Rest(Centre(kind), UnitInfoCard.Delay / 2);
        Assert.False(card.GameObject.ActiveInHierarchy);
        Rest(Centre(kind), UnitInfoCard.Delay);
        Assert.True(card.GameObject.ActiveInHierarchy);
        Assert.Equal(title, card.title.Content);
        Assert.Equal(def.Role, card.role.Content);
        // The expected values multiply before they divide, so whole numbers lose nothing early:
        // 125 at level 2 is 125 × 12 / 10 = 150.
        var d = def.Definition;
        // Health, damage and rate grow by a tenth of the base per level, as the shop's upgrades make them.
        Assert.Equal(new[] { S(d.price), S(d.health * (10 + level) / 10), S(d.damage * (10 + level) / 10),
            S(d.fireRate * (10 + level) / 10) + "/min", S(def.Template.Range) }, card.values.Select(v => v.Content));

        // Over its own button, or as near as the screen allows.
        var bar = Bar();
        // The furthest the card's centre may lie from the bar's with both edges inside it. A bar
        // 800 wide and a card 200 wide would leave 400 - 100 = 300 either way.
        var room = bar.Width / 2 - UnitInfoCard.Width / 2;
        Assert.Equal(Math.Clamp(Centre(kind).X, bar.Center.X - room, bar.Center.X + room), Shown(), 0.5f);
        // Away from the bar the card must go within a few frames; there is no delay on hiding.
        Rest(new Vector2(640, 300), 0.05f);
        Assert.False(card.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_strike_button_has_its_card_and_a_unit_card_after_it_has_its_own_captions_again()
    {
        kit.LoadBattle(GameTestKit.Setup());
        kit.world.Step();
        Rest(Centre(Trenchfire.Scenes.ArmyBar.StrikeButtonName), 0.5f);
        var def = GameTestKit.Content.Units.AirStrike;
        Assert.True(card.GameObject.ActiveInHierarchy);
        Assert.Equal("Air strike", card.title.Content);
        Assert.Equal(def.Role, card.role.Content);
        Assert.Equal(new[] { "Gems", "Cooldown", "Damage", "Fire rate", "Pass" }, card.captions.Select(c => c.Content));
        Assert.Equal(new[] { S(def.GemPrice), S(def.CooldownTime) + " s", S(def.Damage), S(def.FireRate) + "/min", S(def.FlightTime) + " s" },
            card.values.Select(v => v.Content));

        // The strike has just put its own captions on the shared card, so this fails if a unit's
        // hover fills in only the values.
        Rest(Centre("infantry"), 0.5f);
        Assert.Equal("Riflemen", card.title.Content);
        Assert.Equal(new[] { "Price", "Health", "Damage", "Fire rate", "Range" }, card.captions.Select(c => c.Content));
    }

    [Fact]
    public void A_press_puts_the_card_away_until_the_pointer_moves_on()
    {
        kit.LoadBattle(GameTestKit.Setup());
        kit.world.Step();
        var rifles = Centre("infantry");
        Rest(rifles, 0.5f);
        Assert.True(card.GameObject.ActiveInHierarchy);
        kit.world.Input.SetMouseButton(true);
        // The frame between press and release lets the world see the button down.
        kit.world.Step();
        kit.world.Input.SetMouseButton(false);
        // A whole second is longer than the hover that showed the card before, so only the press
        // can be keeping it hidden.
        Rest(rifles, 1f);
        Assert.False(card.GameObject.ActiveInHierarchy);
        Rest(Centre("machineGunner"), 0.5f);
        Assert.True(card.GameObject.ActiveInHierarchy);
        Assert.Equal("Gunners", card.title.Content);
    }
}
