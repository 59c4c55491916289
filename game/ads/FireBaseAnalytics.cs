using Trenchfire.Engine;
using Trenchfire.Engine.Platform;

namespace Trenchfire.Ads;

/// <summary>Starts the analytics client when its scene starts, and sends the game's events.</summary>
public sealed class FireBaseAnalytics : Behaviour
{
    public const string LevelCompletedFirstTime = "Level Completed First Time";
    public const string LevelCompleted = "Level Completed";

    /// <summary>The analytics client, set by the game's start-up.</summary>
    public static LocalAnalytics? Client { get; set; }

    protected override void Start()
    {
        if (Client is not { } client)
        {
            World.Log.Error("Could not resolve all Firebase dependencies: " + DependencyStatus.UnavailableMissing);
            return;
        }
        client.ContinueWithOnMainThread(client.CheckAndFixDependenciesAsync(), task =>
        {
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
            if (status == DependencyStatus.Available) _ = client.DefaultInstance;
            else World.Log.Error($"Could not resolve all Firebase dependencies: {status}");
        });
    }

    /// <summary>Sends one event with one named integer parameter; fire and forget, whether or not start-up has finished.</summary>
    public static void LogEvent(string name, string parameterName, int parameterValue) =>
        Client?.LogEvent(name, parameterName, parameterValue);
}
