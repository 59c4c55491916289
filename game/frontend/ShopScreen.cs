using Trenchfire.Content;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Ui;

namespace Trenchfire.Frontend;

/// <summary>TEMPORARY stand-in for the shop screen, so the menu compiles on its own branch; the shop's real screen
/// replaces this file when the branches are merged. It lists the entries it would sell and holds one stand-in entry
/// for each.</summary>
public static class ShopScreen
{
    public static (GameObject screen, shopItem[] items) Build(World w, GameObject canvas, GameContent content)
    {
        var screen = canvas.AddFill("ShopContent");
        var names = new List<string> { "infantry", "mine" };
        foreach (var k in content.Units.kinds) if (!names.Contains(k.name)) names.Add(k.name);
        var items = new shopItem[names.Count];
        for (var i = 0; i < names.Count; i++) items[i] = screen.AddChild(names[i]).AddComponent<shopItem>();
        UiKit.Label(screen, "Note", "The shop opens here: " + string.Join(", ", names) + ".", 22, TextAlign.Center);
        return (screen, items);
    }
}
