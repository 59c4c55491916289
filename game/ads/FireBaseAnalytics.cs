/*
 * Asks the analytics client to check its dependencies at Start, then in a continuation either
 * reads the default instance or logs the status, so a failed check does not stop the scene.
 */
using Trenchfire.Engine;
using Trenchfire.Platform;

namespace Trenchfire.Ads;

/// <summary>Starts the analytics client when its scene starts, and sends the game's events.</summary>
public sealed class FireBaseAnalytics : Behaviour
{
    public const string LevelCompletedFirstTime = "Level Completed First Time";
    public const string LevelCompleted = "Level Completed";

    protected override void Start()
    {
        var client = World.Game().Analytics;
        client.ContinueWithOnMainThread(client.CheckAndFixDependenciesAsync(), task =>
        {
            // Reading Result of a faulted or cancelled check would throw inside the continuation,
            // so both count as UnavailableOther and take the logging branch.
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            if (status == DependencyStatus.Available) _ = client.DefaultInstance;
            else
            {
                World.Log.Debug($"Could not resolve all Firebase dependencies: {status}");
                World.Log.Info($"Analytics could not start ({status}); the game plays on.");
            }
        });
    }
}
