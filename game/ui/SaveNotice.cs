using System.Numerics;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Ui;

/// <summary>A banner that stays up while progress cannot be saved, with the reason, so the player knows that what they
/// win lasts only until the game closes.</summary>
public sealed class SaveNotice : Behaviour
{
    public const string Prefix = "Progress cannot be saved: ";

    public GameObject panel = null!;
    public Text text = null!;

    private string? _shown;

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var reason = World.Game().Saves.CannotSaveReason;
        if (ReferenceEquals(reason, _shown)) return;
        _shown = reason;
        if (reason is not null) text.Content = Prefix + reason + ".";
        panel.SetActive(reason is not null);
    }

    /// <summary>A banner <paramref name="size"/> wide and high, centred at <paramref name="offset"/> from an anchor of
    /// <paramref name="parent"/>; hidden while saves reach the disk.</summary>
    public static SaveNotice Build(GameObject parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var host = parent.AddNode("SaveNotice", anchor, offset, size);
        var notice = host.AddComponent<SaveNotice>();
        notice.panel = host.AddFill("Panel");
        UiKit.Panel(notice.panel, new Color(120, 36, 28, 235), blocksClicks: false, radius: 10);
        notice.text = UiKit.Label(notice.panel, "Message", "", 20, TextAlign.Center, bold: true);
        notice.panel.SetActive(false);
        return notice;
    }
}
