using System.Numerics;
using Trenchfire.Economy;

namespace Trenchfire.Tests.Economy;

public sealed class UnitInfoCardTests : IDisposable
{
    private readonly GameTestKit kit = new();
    public void Dispose() => kit.Dispose();

    private unitInfoCard card => kit.world.Objects.FindObjectOfType<unitInfoCard>(includeInactive: true)!;

    private Vector2 Centre(string name)
    {
        kit.world.Ui.Dump();
        foreach (var e in kit.world.Ui.Elements) if (e.GameObject.Name == name && e.Button is not null) return e.Rect.Center;
        throw new InvalidOperationException(name + " is not on screen");
    }

    private void Rest(Vector2 at, float seconds)
    {
        kit.world.Input.MousePosition = at;
        kit.Run(seconds, 0.016f);
    }

    [Theory]
    [InlineData("infantry", 0, "Rifles", "50", "100", "10", "60/min", "14")]
    [InlineData("sniper", 0, "Sniper", "120", "70", "55", "20/min", "32")]
    [InlineData("tank", 2, "Tank  ·  level 2", "400", "1080", "108", "24/min", "24")]
    public void Resting_on_a_card_shows_the_kinds_role_and_its_numbers_at_its_level(string kind, int level,
        string title, string price, string health, string damage, string rate, string range)
    {
        kit.ShopRecord(kind, purchased: true, level);
        kit.LoadBattle(GameTestKit.Setup());
        kit.Tick(0.016f);
        var def = GameTestKit.Content.Units.Find(kind)!;

        Rest(Centre(kind), unitInfoCard.Delay / 2);
        Assert.False(card.GameObject.ActiveInHierarchy);
        Rest(Centre(kind), unitInfoCard.Delay);
        Assert.True(card.GameObject.ActiveInHierarchy);
        Assert.Equal(title, card.title.Content);
        Assert.Equal(def.role, card.role.Content);
        Assert.Equal(new[] { price, health, damage, rate, range }, card.values.Select(v => v.Content));

        Rest(new Vector2(640, 300), 0.05f);
        Assert.False(card.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_press_puts_the_card_away_until_the_pointer_moves_on()
    {
        kit.LoadBattle(GameTestKit.Setup());
        kit.Tick(0.016f);
        var rifles = Centre("infantry");
        Rest(rifles, 0.5f);
        Assert.True(card.GameObject.ActiveInHierarchy);
        kit.world.Input.SetMouseButton(true);
        kit.Tick(0.016f);
        kit.world.Input.SetMouseButton(false);
        Rest(rifles, 1f);
        Assert.False(card.GameObject.ActiveInHierarchy);
        Rest(Centre("machineGunner"), 0.5f);
        Assert.True(card.GameObject.ActiveInHierarchy);
        Assert.Equal("MG", card.title.Content);
    }
}
