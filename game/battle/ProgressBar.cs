using System.Globalization;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Battle;

/// <summary>The victory screen's reward countdown: a ring that empties over 10 seconds and turns to the alert colour near the end.</summary>
public sealed class ProgressBar : Behaviour
{
    public const float Duration = 10f;

    /// <summary>The reward shown in the caption; set by the end of a match and kept for the process.</summary>
    public static int rewardAmount;

    /// <summary>Puts the reward back to none, as at process start.</summary>
    internal static void ResetReward() => rewardAmount = 0;

    public float remainingTime;
    public string title = "";
    public Text caption = null!;
    /// <summary>Optional: whole seconds left, in the ring.</summary>
    public Text? secondsText;
    public Image ring = null!;
    public Image ringBackground = null!;
    public int alertThreshold = 3;
    /// <summary>While this says so the time stands still: the player is still reading, or watching the advert.</summary>
    public Func<bool>? hold;
    public Color normalColor = new(40, 52, 36);
    public Color alertColor = new(176, 58, 46);

    private int _shownAmount = int.MinValue, _shownSeconds = int.MinValue;

    protected override void Start()
    {
        remainingTime = Duration;
        Redraw();
    }

    // After every other component's per-frame work.
    protected override void LateUpdate()
    {
        if (remainingTime > 0 && Manager.gameEnded && hold?.Invoke() != true) remainingTime -= World.Time.FrameTime; // real seconds, whatever the battle speed was
        Redraw();
    }

    private void Redraw()
    {
        ring.FillAmount = remainingTime / Duration;
        if (rewardAmount != _shownAmount)
        {
            _shownAmount = rewardAmount;
            caption.Content = title + rewardAmount.ToString(CultureInfo.InvariantCulture);
        }
        ringBackground.Color = alertThreshold >= remainingTime ? alertColor : normalColor;
        var seconds = (int)MathF.Ceiling(MathF.Max(0, remainingTime));
        if (secondsText is not null && seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            secondsText.Content = seconds.ToString(CultureInfo.InvariantCulture);
        }
    }
}
