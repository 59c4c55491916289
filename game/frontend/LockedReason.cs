using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Ui;

namespace Trenchfire.Frontend;

/// <summary>Says why a greyed-out control is shut: in a tip beside it while the pointer or the keyboard's focus is
/// on it, and in a toast when it is pressed anyway.</summary>
public sealed class LockedReason : Behaviour
{
    public Button button = null!;
    /// <summary>Why the control is shut, or null while nothing keeps it shut.</summary>
    public Func<string?> reason = static () => null;
    public GameObject tip = null!;
    public Text tipText = null!;
    public Toast? toast;

    protected override void Start() => button.AddRefusedListener(Refused);

    private void Refused()
    {
        if (reason() is { } why) toast?.Show(why);
    }

    protected override void Update()
    {
        var why = button.Interactable ? null : reason();
        var on = why is not null && (button.Hovered || World.Ui.Focused == button.GameObject);
        if (on && tipText.Content != why) tipText.Content = why!;
        if (tip.ActiveSelf != on) tip.SetActive(on);
    }
}
