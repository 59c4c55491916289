using System.Globalization;
using Trenchfire.Engine;

namespace Trenchfire.Ads;

/// <summary>The event-logging base of the advert layer: one line per event, "Class.Event" with optional name=value pairs.
/// They are the network's own words, for whoever debugs the advert layer, so they are debug lines.</summary>
public abstract class Logger : Behaviour
{
    protected void Event(string eventName) => World.Log.Debug(GetType().Name + "." + eventName);

    protected void Event(string eventName, string paramName, object? paramValue) =>
        World.Log.Debug(string.Format(CultureInfo.InvariantCulture, "{0}: {1}={2}", GetType().Name + "." + eventName, paramName, paramValue));

    protected void Event(string eventName, string paramName1, object? paramValue1, string paramName2, object? paramValue2) =>
        World.Log.Debug(string.Format(CultureInfo.InvariantCulture, "{0}: {1}={2}, {3}={4}", GetType().Name + "." + eventName,
            paramName1, paramValue1, paramName2, paramValue2));
}
