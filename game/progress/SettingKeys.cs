using Trenchfire.Engine;

namespace Trenchfire.Progress;

/// <summary>The stored settings every Part reads, and what a stored value must be to be used: a file that breaks
/// these is kept aside and its readable values stay in use.</summary>
public static class SettingKeys
{
    public const string music = "music";
    public const string sound = "sound";
    public const string savedSound = "savedSound";
    public const string qualityLevel = "qualityLevel";
    public const string qualitySaved = "qualitySaved";

    public static readonly SettingRules Rules = new SettingRules()
        .Float(music, 0, 1)
        .Float(sound, 0, 1)
        .Marker(savedSound, music, sound)
        .Int(qualityLevel)
        .Marker(qualitySaved, qualityLevel);
}
