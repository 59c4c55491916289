namespace Trenchfire.Ads;

/// <summary>A placeholder for the Vungle network: no network behind it, so it is never ready and does nothing.
/// It carries a Windows key and placements for the desktop store.</summary>
public sealed class AdapterVungle : AdAdapter
{
    public string WindowsKey = "";
    public Placements WindowsPlacements = new();
}
