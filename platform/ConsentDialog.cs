/*
 * Builds the consent form and reports the user's choice through a callback. Both buttons go
 * through one local function that lets the first answer pass and drops later ones. The form does
 * not remove itself: the network's OnConsentAnswered saves the answer, destroys the returned root
 * and then notifies those waiting.
 */
using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Platform;

/// <summary>The local network's consent form: a modal dialog over whatever scene runs, answered once.</summary>
internal static class ConsentDialog
{
    public const string ObjectName = "LocalAdConsent";
    /// <summary>
    /// Higher than the advert card's 30000, so the question ranks above an advert that is already
    /// up.
    /// </summary>
    public const int SortOrder = 31000;

    public const string Body =
        "Trenchfire is free and shows adverts from the Local Ad Network. May the network use data from this device " +
        "to choose adverts that suit you? If you decline, you still see adverts, but they are not personalised.";

    /// <summary>Builds the dialog; <paramref name="answer"/> gets true for Accept, false for Decline, once.</summary>
    public static GameObject Build(World world, Action<bool> answer)
    {
        var root = PlatformWidgets.Overlay(world, ObjectName, SortOrder);
        // Captured by both button handlers, so the flag belongs to this one dialog and a later
        // dialog starts unanswered.
        var answered = false;
        void Answer(bool personalised)
        {
            if (answered) return;
            // Set before the callback runs, so a call that arrives during it is dropped too.
            answered = true;
            answer(personalised);
        }

        PlatformWidgets.Box(root.AddFill("Shade"), PlatformWidgets.Shade);
        var panel = root.AddNode("Panel", new(0.5f, 0.5f), Vector2.Zero, new(660, 310));
        PlatformWidgets.Box(panel, PlatformWidgets.Sheet, radius: 16);
        PlatformWidgets.Label(panel, "Title", "Adverts and your data", 30, new(0.5f, 0), new(0, 48), new(600, 44),
            PlatformWidgets.Ink, bold: true);
        // Boxes are placed by their centres: this one spans 88 to 204 from the panel's top,
        // between the title ending at 70 and the buttons starting at 238. A longer text needs a
        // taller box and panel.
        PlatformWidgets.Label(panel, "Body", Body, 20, new(0.5f, 0), new(0, 146), new(580, 116),
            PlatformWidgets.InkSoft, TextAlign.TopLeft, wrap: true);
        PlatformWidgets.Label(panel, "Network", "Local Ad Network", 16, new(0, 1), new(120, -42), new(200, 24),
            PlatformWidgets.InkSoft, TextAlign.Left);
        PlatformWidgets.Button(panel, "Decline", "Decline", new(1, 1), new(-270, -46), new(160, 52),
            PlatformWidgets.Quiet, PlatformWidgets.Ink, () => Answer(false));
        PlatformWidgets.Button(panel, "Accept", "Accept", new(1, 1), new(-100, -46), new(160, 52),
            PlatformWidgets.Accent, Color.White, () => Answer(true));
        world.Bear(root);
        return root;
    }
}
