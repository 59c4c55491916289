using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Battle;

/// <summary>Scene script of the briefing panel: typing starts when the panel has slid in; it hides once gone.</summary>
public sealed class BriefingPanel : Behaviour
{
    public typeWriter typer = null!;

    private readonly List<Image> _images = new();
    private readonly List<Button> _buttons = new();

    private void beginBriefing() => typer.StartCoroutine(typer.TypeWriter());
    private void briefingGone() => GameObject.SetActive(false);

    /// <summary>Bound to the start control beside the typer's start: the panel still slides away for a moment, and
    /// a press on the army bar behind it in that time must reach the bar, not the departing panel.</summary>
    public void letPressesThrough()
    {
        GameObject.GetComponentsInChildren(_images, includeInactive: true);
        foreach (var img in _images) img.RaycastTarget = false;
        GameObject.GetComponentsInChildren(_buttons, includeInactive: true);
        foreach (var b in _buttons) b.Enabled = false;
    }
}
