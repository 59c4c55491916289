namespace Trenchfire.Ads;

/// <summary>A placeholder for the AppLovin network: no network behind it, so it is never ready and does nothing.</summary>
public sealed class AdapterAppLovin : AdAdapter
{
}
