using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Battle;

/// <summary>The pause button's face says what a press does: "pause" while the battle runs, "play" while it is paused.</summary>
public sealed class PauseButtonIcon : Behaviour
{
    public const string PauseIcon = "pause", ResumeIcon = "play";

    public Image icon = null!;

    protected override void Update()
    {
        var want = Manager.paused ? ResumeIcon : PauseIcon;
        if (icon.Icon != want) icon.Icon = want;
    }
}
