/*
 * Builds the hover card hidden and with its title, role and values blank, then hands its parts to
 * the `UnitInfoCard` component, which it returns. A separate `UnitInfoWatch` on the same HUD gets
 * a reference to that card. Captions are the one text written here.
 */
using System.Numerics;
using Trenchfire.Economy;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Ui;

namespace Trenchfire.Scenes;

/// <summary>Builds the army bar's hover card: a title, the role line and five numbers under their captions.</summary>
public static class UnitInfoCardHud
{
    /// <summary>The card on <paramref name="hud"/>, over a bar <paramref name="barWidth"/> wide whose top edge is
    /// <paramref name="barTop"/> reference pixels above the screen's bottom.</summary>
    public static UnitInfoCard Build(GameObject hud, float barWidth, float barTop)
    {
        const float width = UnitInfoCard.Width, height = UnitInfoCard.Height;
        // On a node of its own beside the card, so that hiding the card does not deactivate the
        // watcher too.
        var watcher = hud.AddNode("UnitInfoWatch", new(0.5f, 1), Vector2.Zero, Vector2.Zero).AddComponent<UnitInfoWatch>();
        var go = hud.AddNode("UnitInfo", new(0.5f, 1), new(0, -barTop - height / 2), new(width, height));
        var panel = UiKit.Panel(go, blocksClicks: false);
        panel.Color = UiKit.PanelColor.WithAlpha((byte)246);
        var card = go.AddComponent<UnitInfoCard>();
        card.barHalfWidth = barWidth / 2;
        // Offsets grow downwards from the screen's bottom edge, so a `barTop` of 100 gives -108, 8
        // pixels above the bar.
        card.bottom = -barTop - 8;
        card.rect = go.GetComponent<RectTransform>()!;
        watcher.card = card;
        card.title = UiKit.Label(go, "Title", "", 22, new(0.5f, 0), new(0, 22), new(width - 32, 28), TextAlign.Left, bold: true, color: UiKit.Brass);
        // Shares the title's box, aligned to the other end, so a long title can run into it.
        card.locked = UiKit.Label(go, "Locked", "", 17, new(0.5f, 0), new(0, 22), new(width - 32, 28), TextAlign.Right, bold: true, color: UiKit.Gold);
        card.role = UiKit.Label(go, "Role", "", 17, new(0.5f, 0), new(0, 60), new(width - 32, 44), TextAlign.TopLeft);
        card.role.Wrap = true;
        var captions = UnitInfoCard.UnitCaptions;
        card.values = new Text[captions.Length];
        card.captions = new Text[captions.Length];
        var cell = (width - 24) / captions.Length;
        for (var i = 0; i < captions.Length; i++)
        {
            // Cell centres measured from the card's middle, with 12 pixels spare at each side; of
            // five cells, the third lands on 0.
            var x = -width / 2 + 12 + cell * (i + 0.5f);
            card.captions[i] = UiKit.Label(go, "Caption" + i, captions[i], 14, new(0.5f, 1), new(x, -44), new(cell, 18), TextAlign.Center, color: UiKit.Cream.WithAlpha((byte)180));
            card.values[i] = UiKit.Label(go, "Value" + i, "", 20, new(0.5f, 1), new(x, -22), new(cell, 24), TextAlign.Center, bold: true, color: i == 0 ? UiKit.Gold : UiKit.Cream);
        }
        go.SetActive(false);
        return card;
    }
}
