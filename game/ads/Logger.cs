/*
 * Writes advert events to the world's log, prefixed with the runtime class name, so an
 * AdapterAdMob event starts with AdapterAdMob even when raised through this base.
 */
using System.Globalization;
using Trenchfire.Engine;

namespace Trenchfire.Ads;

/// <summary>The event-logging base of the advert layer: one line per event, "Class.Event" with optional name=value pairs.</summary>
public abstract class Logger : Behaviour
{
    protected void Event(string eventName) => World.Log.Info(GetType().Name + "." + eventName);

    /// <summary>
    /// Invariant formatting writes 0.5 with a point on every system; a null value leaves nothing
    /// after the equals sign.
    /// </summary>
    protected void Event(string eventName, string paramName, object? paramValue) =>
        World.Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: {1}={2}", GetType().Name + "." + eventName, paramName, paramValue));

    protected void Event(string eventName, string paramName1, object? paramValue1, string paramName2, object? paramValue2) =>
        World.Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: {1}={2}, {3}={4}", GetType().Name + "." + eventName,
            paramName1, paramValue1, paramName2, paramValue2));
}
