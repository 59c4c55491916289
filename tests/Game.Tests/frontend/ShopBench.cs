/*
 * Builds one shop card in a GameTestKit world, so that a test can drive a single shopItem without
 * the whole shop screen. Entry makes the canvas, toast and card and runs the first frame; Press
 * then clicks the card's button, and Record reads back what was stored under a name. canvas and
 * toast are null until Entry has run.
 */
using System.Numerics;
using Trenchfire.Content;
using Trenchfire.Economy;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Frontend;
using Trenchfire.Scenes;
using Trenchfire.Ui;

namespace Trenchfire.Tests.Frontend;

/// <summary>One shop card on a canvas of its own, built as the shop screen builds its cards, with the entry's scene
/// values set before it wakes.</summary>
public sealed class ShopBench : IDisposable
{
    public readonly GameTestKit kit = new();
    public GameObject canvas = null!;
    public Toast toast = null!;

    public World world => kit.world;

    public static Units Def(int health = 100, int damage = 10, int fireRate = 60) =>
        new() { unitID = 0, price = 50, popSpace = 1, creationTime = 1, prize = 25, health = health, damage = damage, fireRate = fireRate };

    /// <summary>
    /// Records the card should start from must be written before this call, because it steps the
    /// kit once before it returns.
    /// </summary>
    public shopItem Entry(string name = "sniper", int price = 250, int[]? upgradePrice = null, Units? def = null,
        int sceneLevel = -1, bool scenePurchased = false)
    {
        canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        toast = Toast.Build(canvas, "Toast", new(0.5f, 1), new(0, -40), new(480, 44));
        var entry = new ShopEntry
        {
            Name = name, Title = "Entry", Text = "Does things.", Icon = "tank", Price = price,
            UpgradePrice = upgradePrice ?? [100, 200, 400],
            Sliders = [new ShopSlider { Label = "Health", Unit = "{0} HP" }, new ShopSlider { Label = "Damage", Unit = "{0} a shot" }, new ShopSlider { Label = "Fire rate", Unit = "{0} per minute" }],
        };
        var scale = new StatScale(0, 1000, false);
        // The three scales run parallel to Sliders above: health, damage, fire rate.
        var item = ShopCard.Build(canvas, entry, def ?? Def(), [scale, scale, scale], [], toast);
        item.level = sceneLevel;
        item.purchased = scenePurchased;
        world.Bear(canvas);
        kit.Step();
        return item;
    }

    /// <summary>Presses and releases the entry's button as a player would.</summary>
    public void Press(shopItem item) => ScreenClicks.Click(world, item.GameObject, "Button");

    public string Record(string name) => kit.SaveFile(name);

    /// <summary>
    /// Tests compare this text character by character, so the member order and the missing spaces
    /// matter. The bool is spelled out because C# would format it as True, which is not JSON.
    /// </summary>
    public static string Json(bool purchased, int level) => $"{{\"purchased\":{(purchased ? "true" : "false")},\"level\":{level}}}";

    public void Dispose() => kit.Dispose();
}
