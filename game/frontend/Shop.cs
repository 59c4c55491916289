using Trenchfire.Engine;
using Trenchfire.Progress;

namespace Trenchfire.Frontend;

/// <summary>The shop screen: before its first frame it makes sure that every entry has a record.</summary>
public sealed class Shop : Behaviour
{
    /// <summary>The entries' objects, in the shop's order.</summary>
    public GameObject[] shop = [];

    protected override void Start()
    {
        var store = World.Game().Saves;
        foreach (var go in shop)
        {
            try
            {
                store.OpenReader(go.Name);
                continue;
            }
            catch (Exception) { }
            try
            {
                go.GetComponent<shopItem>()!.save();
                World.Log.Debug("save created for " + go.Name);
            }
            catch (SaveStoreException e)
            {
                World.Log.Warning($"Shop record '{go.Name}' could not be created ({e.Message}).");
            }
        }
    }
}
