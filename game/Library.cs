/*
 * Pins each enum member's number, so reordering them changes no value.
 */
namespace Trenchfire;

/// <summary>The game's shared enumerations.</summary>
public static class Library
{
    public enum unitType { friendly = 0, enemy = 1 }
    public enum gameType { sandbox = 0, story = 1 }
    /// <summary>
    /// An unset field reads as Private.
    /// </summary>
    public enum difficulty { Private = 0, Corporal = 1, General = 2 }
}
