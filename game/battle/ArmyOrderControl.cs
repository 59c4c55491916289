using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Battle;

/// <summary>The HUD control that shows the army's order and, pressed (or H), gives the other one. It takes presses
/// only while the match is fought, as the army bar does.</summary>
public sealed class ArmyOrderControl : Behaviour
{
    public const string AdvanceCaption = "Advance", HoldCaption = "Hold";

    public ArmyOrder order = null!;
    public Button button = null!;
    public Text label = null!;
    public Image face = null!;
    public Color advanceColor, holdColor;

    private ArmyOrder.Order? _shown;

    public static string Caption(ArmyOrder.Order order) => order == ArmyOrder.Order.Hold ? HoldCaption : AdvanceCaption;

    protected override void Start() => Redraw();

    protected override void Update()
    {
        button.Interactable = !Manager.gameEnded;
        Redraw();
    }

    private void Redraw()
    {
        if (_shown == order.order) return;
        _shown = order.order;
        label.Content = Caption(order.order);
        face.Color = order.holding ? holdColor : advanceColor;
    }
}
