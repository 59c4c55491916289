namespace Trenchfire.Tests.Window;

public static class Eventually
{
    /// <summary>Polls until <paramref name="condition"/> holds. The limit only keeps a broken run from hanging the
    /// suite; it is far above what a working run needs.</summary>
    public static void Wait(Func<bool> condition, string what, Func<string>? context = null, int limitSeconds = 90)
    {
        var until = DateTime.UtcNow.AddSeconds(limitSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until)
                Assert.Fail($"Gave up waiting for {what} after {limitSeconds} s.{(context is null ? "" : "\n" + context())}");
            Thread.Sleep(100);
        }
    }
}
