namespace Trenchfire.Tests.Window;

/// <summary>Shop records in a data folder, as the shop stores them, for a run that starts straight in a battle.</summary>
public static class ShopRecords
{
    /// <summary>What the shop's first start stores: "infantry" and "mine" owned at level 0.</summary>
    public static void FirstStart(string dataDir)
    {
        Write(dataDir, "infantry", true, 0);
        Write(dataDir, "mine", true, 0);
    }

    public static void Write(string dataDir, string name, bool purchased, int level)
    {
        var saves = Path.Combine(dataDir, "saves");
        Directory.CreateDirectory(saves);
        File.WriteAllText(Path.Combine(saves, name + ".json"), $"{{\"purchased\":{(purchased ? "true" : "false")},\"level\":{level}}}");
    }
}
