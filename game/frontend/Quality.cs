using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Frontend;

/// <summary>The graphics-quality selector: a row of bars between decrease and increase. Each creation applies the
/// stored level (3 on the first run); a press changes the engine's level and stores it, so the selector, the next
/// battle and the next start all show the level the player chose.</summary>
public sealed class Quality : Behaviour
{
    /// <summary>One bar per level; their number N is the highest level offered.</summary>
    public List<GameObject> bars = new();
    /// <summary>Current level, 1 to N, and the index of the engine's level applied.</summary>
    public int qualityLevel;
    public int qualitySaved;
    public Button decrease = null!;
    public Button increase = null!;

    protected override void Awake()
    {
        qualityLevel = World.Settings.GetInt("qualityLevel");
        qualitySaved = World.Settings.GetInt("qualitySaved");
        if (qualitySaved == 0)
        {
            qualitySaved = 1;
            World.Settings.SetInt("qualitySaved", 1);
            qualityLevel = 3;
            World.Settings.SetInt("qualityLevel", 3);
        }
        if (qualityLevel < 1 || qualityLevel > bars.Count)
        {
            // Only a hand-edited settings file gets here; show the nearest level the bars can.
            var shown = Math.Clamp(qualityLevel, 1, Math.Max(1, bars.Count));
            World.Log.Warning($"Stored quality level {qualityLevel} is outside 1 to {bars.Count}; using {shown}.");
            qualityLevel = shown;
        }
        World.App.SetQualityLevel(qualityLevel);
    }

    /// <summary>Bound to the two buttons: true lowers the level, false raises it.</summary>
    public void changeQualityLevel(bool decrease)
    {
        qualityLevel += decrease ? -1 : 1;
        World.App.SetQualityLevel(qualityLevel);
        // Kept, not just applied: a choice the game forgets at the next screen reads as the game ignoring it.
        World.Settings.SetInt("qualityLevel", qualityLevel);
        World.Log.Info($"Quality level {World.App.QualityLevel} ({World.App.Quality.Name})");
    }

    protected override void Update()
    {
        if (qualityLevel == 1) decrease.Interactable = false;
        else if (qualityLevel == bars.Count) increase.Interactable = false;
        else
        {
            decrease.Interactable = true;
            increase.Interactable = true;
        }
        // The first qualityLevel bars shown, the rest hidden: the same as hiding all and showing those, without
        // switching every bar off and on each frame.
        for (var i = 0; i < bars.Count; i++) bars[i].SetActive(i < qualityLevel);
    }
}
