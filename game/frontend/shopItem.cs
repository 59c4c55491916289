using Trenchfire.Engine;

namespace Trenchfire.Frontend;

/// <summary>TEMPORARY stand-in for the shop entry, so the menu compiles on its own branch; the shop's real entry replaces
/// this file when the branches are merged.</summary>
public sealed class shopItem : Behaviour
{
    public int level;
    public bool purchased;
    public void save() { }
    public void load() { }
}
