/*
 * Builds the banner's overlay with one line of text and returns its root. The network's
 * RefreshBanner keeps that root per view and destroys it once the view is no longer visible.
 */
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Platform;

/// <summary>A loaded, shown banner: a strip at its position over every scene.</summary>
internal static class BannerStrip
{
    public const string ObjectName = "LocalAdBanner";

    public static GameObject Build(World world, LocalBannerView view)
    {
        // One below the advert card, so a full-window advert ranks above the banner.
        var root = PlatformWidgets.Overlay(world, ObjectName, AdCard.SortOrder - 1);
        var h = view.Size.Height;
        // Corner positions get no corner placing: they become a full-width strip at the top or, in
        // the last branch below, at the bottom. Size.Width is not read.
        var top = view.Position is AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight;
        var strip = root.AddChild("Strip");
        var rt = strip.AddComponent<RectTransform>();
        if (view.Position == AdPosition.Center) rt.Place(new(0.5f, 0.5f), default, new(1280, h));
        else if (top) rt.Stretch(new(0, 0), new(1, 0), 0, 0, 0, -h);
        else rt.Stretch(new(0, 1), new(1, 1), 0, -h, 0, 0);
        PlatformWidgets.Box(strip, new Color(16, 24, 40, 235));
        PlatformWidgets.Label(strip, "Text", "FIELD SUPPLY CO.  ·  Sandbags delivered to the front  ·  Ad", 22,
            new(0.5f, 0.5f), default, new(1200, h), new Color(232, 207, 150));
        world.Bear(root);
        return root;
    }
}
