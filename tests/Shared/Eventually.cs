using System.Diagnostics;

namespace Trenchfire.Tests;

/// <summary>Waiting for a condition that another thread or process brings about: the one polling loop of the tests.</summary>
internal static class Eventually
{
    /// <summary>Checks <paramref name="condition"/> until it holds, resting <paramref name="pauseMs"/> between checks
    /// (0 spins, for checks that are cheap and in this process). The limit only keeps a broken run from hanging the
    /// suite; it is far above what a working run needs.</summary>
    public static void Wait(Func<bool> condition, string what, Func<string>? context = null, int limitSeconds = 90, int pauseMs = 100)
    {
        var waited = Stopwatch.StartNew();
        var spin = new SpinWait();
        while (!condition())
        {
            if (waited.Elapsed > TimeSpan.FromSeconds(limitSeconds))
                Assert.Fail($"Gave up waiting for {what} after {limitSeconds} s.{(context is null ? "" : "\n" + context())}");
            if (pauseMs > 0) Thread.Sleep(pauseMs);
            else spin.SpinOnce();
        }
    }
}
