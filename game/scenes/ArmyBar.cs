using System.Numerics;
using Trenchfire.Content;
using Trenchfire.Economy;
using Trenchfire.Engine;
using Trenchfire.Looks;
using Trenchfire.Engine.Ui;
using Trenchfire.Ui;

namespace Trenchfire.Scenes;

/// <summary>The bar along the bottom of the battle screen: one button per unit kind and the air-strike button.</summary>
public static class ArmyBar
{
    public const string Name = "ArmyBar";
    public const string StrikeButtonName = "AirStrike";
    public const string ToastName = "ArmyToast";
    /// <summary>The kind's name drawn over the lock's shade.</summary>
    public const string LockedNameName = "LockedName";
    private const float ButtonWidth = 104, ButtonHeight = 104, Gap = 8;

    private static readonly Color OverlayColor = new(6, 8, 6, 176);

    /// <summary>Builds the bar under the HUD canvas and wires every button into the queue and the launcher.</summary>
    public static GameObject Build(GameObject hud, UnitsFile units, IReadOnlyList<Template> templates, GlobalUnitQueue queue, air_strike strike, ShopFile? shop = null)
    {
        var n = units.Kinds.Count;
        var width = n * ButtonWidth + (n - 1) * Gap + 24 + 128 + 24;
        var bar = hud.AddNode(Name, new(0.5f, 1), new(0, -68), new(width, ButtonHeight + 20));
        UiKit.Panel(bar, blocksClicks: false);
        var left = -width / 2 + 12 + ButtonWidth / 2;
        // Above the bar, clear of the base health bars.
        var toast = Toast.Build(hud, ToastName, new(0.5f, 1), new(0, -166), new(440, 44));
        var info = UnitInfoCardHud.Build(hud, width, 68 + (ButtonHeight + 20) / 2);
        for (var i = 0; i < n; i++)
        {
            var b = UnitButton(bar, units.Kinds[i], templates[i], new Vector2(left + i * (ButtonWidth + Gap), 0));
            b.toast = toast;
            // What the Armoury asks for the kind, said on the card of a kind not yet bought.
            b.shopPrice = shop?.Entries.FirstOrDefault(e => e.Name == units.Kinds[i].Name)?.Price ?? 0;
            info.Add(b, units.Kinds[i]);
            queue.unitButtons.Add(b);
        }
        StrikeButton(bar, units.AirStrike, strike, new Vector2(width / 2 - 12 - 64, 0));
        info.AddStrike(strike.strikeButton, units.AirStrike);
        return bar;
    }

    private static unit UnitButton(GameObject bar, UnitKind kind, Template prefab, Vector2 at)
    {
        var go = bar.AddNode(kind.Name, new(0.5f, 0.5f), at, new(ButtonWidth, ButtonHeight));
        var face = go.AddComponent<Image>();
        face.Shape = ImageShape.Rounded;
        face.Radius = 12;
        face.Color = UiKit.Olive;
        face.Outline = UiKit.Brass;
        var button = go.AddComponent<Button>();
        button.ClickSound = SoundBank.click;
        var b = go.AddComponent<unit>();
        b.units = kind.Definition;
        b.prefab = prefab;
        button.AddListener(b.pressBuy);
        button.AddRefusedListener(b.refused);

        // The price comes first: the button shows the first text it finds.
        UiKit.Label(go, "Price", "0", 20, new(0.5f, 1), new(24, -15), new(60, 24), TextAlign.Left, bold: true, color: UiKit.Gold);
        UiKit.Icon(go, "Coin", "coin", new(0.5f, 1), new(-18, -15), 18, UiKit.Gold);
        UiKit.Icon(go, "Icon", kind.Icon, new(0.5f, 0), new(0, 34), 46, Color.White);
        UiKit.Label(go, "Name", kind.Title, 15, new(0.5f, 0), new(0, 66), new(ButtonWidth - 8, 18), TextAlign.Center, color: UiKit.Cream);
        b.panel = Overlay(go);
        b.unitCount = UiKit.Label(go, "Count", "", 20, new(0, 0), new(20, 16), new(32, 24), TextAlign.Center, bold: true);

        var lockGo = go.AddFill("Lock");
        var shade = lockGo.AddComponent<Image>();
        shade.Shape = ImageShape.Rounded;
        shade.Radius = 12;
        shade.Color = new Color(10, 12, 10, 170);
        UiKit.Icon(lockGo, "LockIcon", "lock", new(0.5f, 0), new(0, 34), 40, Color.White);
        // The name stays readable over the shade: a locked card still says what it is.
        UiKit.Label(lockGo, LockedNameName, kind.Title, 15, new(0.5f, 0), new(0, 66), new(ButtonWidth - 8, 18), TextAlign.Center, color: UiKit.Cream);
        lockGo.SetActive(false);
        b.lockImage = lockGo;

        var cancel = UiKit.IconButton(go, "Cancel", "cancel", new(1, 0), new(-14, 14), 30, b.pressCancel);
        cancel.GetComponent<Image>()!.Color = UiKit.PanelColor;
        cancel.GameObject.SetActive(false);
        b.cancelIcon = cancel.GameObject;
        return b;
    }

    private static void StrikeButton(GameObject bar, AirStrikeDef def, air_strike strike, Vector2 at)
    {
        var go = bar.AddNode(StrikeButtonName, new(0.5f, 0.5f), at, new(128, ButtonHeight));
        var face = go.AddComponent<Image>();
        face.Shape = ImageShape.Rounded;
        face.Radius = 12;
        face.Color = UiKit.OliveDark;
        face.Outline = UiKit.Brass;
        var button = go.AddComponent<Button>();
        button.ClickSound = SoundBank.click;
        button.Interactable = false; // the launcher's cooldown decides from the first frame of battle
        button.AddListener(strike.press);
        strike.gemText = UiKit.Label(go, "GemPrice", "0", 20, new(0.5f, 1), new(24, -15), new(60, 24), TextAlign.Left, bold: true, color: UiKit.GemBlue);
        UiKit.Icon(go, "Gem", "gem", new(0.5f, 1), new(-18, -15), 20, UiKit.GemBlue);
        UiKit.Icon(go, "Icon", "plane", new(0.5f, 0), new(0, 34), 50, Color.White);
        UiKit.Label(go, "Name", "Air strike", 15, new(0.5f, 0), new(0, 66), new(120, 18), TextAlign.Center, color: UiKit.Cream);
        strike.strikeButton = button;
        strike.panel = Overlay(go);
        strike.panel.Transform.LocalScale = Vector3.One;
        strike.gemPrice = def.GemPrice;
        strike.cooldownTime = def.CooldownTime;
    }

    /// <summary>The progress overlay: scaled vertically about the button's bottom edge, so it drains downward.</summary>
    private static Image Overlay(GameObject button)
    {
        var go = button.AddFill("Panel");
        // Y grows downward here, so a pivot of 1 is the bottom edge. A vertical scale of 0.25
        // would cover the lowest 26 of the button's 104 units.
        go.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
        var img = go.AddComponent<Image>();
        img.Shape = ImageShape.Rounded;
        img.Radius = 12;
        img.Color = OverlayColor;
        go.Transform.LocalScale = new Vector3(1, 0, 1);
        return img;
    }
}
