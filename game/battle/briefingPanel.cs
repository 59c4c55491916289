using Trenchfire.Engine;

namespace Trenchfire.Battle;

/// <summary>Scene script of the briefing panel: typing starts when the panel has slid in; it hides once gone.</summary>
public sealed class briefingPanel : Behaviour
{
    public typeWriter typer = null!;

    private void beginBriefing() => typer.StartCoroutine(typer.TypeWriter());
    private void briefingGone() => GameObject.SetActive(false);
}
