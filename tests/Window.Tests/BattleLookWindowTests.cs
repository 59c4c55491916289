using System.Text.Json;

namespace Trenchfire.Tests.Window;

/// <summary>A big fight as a new player sees it in the real window, measured from the UI dump's field entries: the
/// soldiers' size at the default zoom, how little of the view is sky, and the wheel's zoom bounds, which are kept.</summary>
public sealed class BattleLookWindowTests
{
    private static readonly Dictionary<string, string?> NoConsentQuestion = new() { ["TRENCHFIRE_ADS_CONSENT"] = "0" };

    private sealed record FieldView(float height, float horizon, List<float> unitHeights)
    {
        public float median => unitHeights.Order().ElementAt(unitHeights.Count / 2) / height;
    }

    private static FieldView? Read(GameSession game)
    {
        var text = GameSession.ReadShared(game.dump);
        if (text.Length == 0) return null;
        using var doc = JsonDocument.Parse(text);
        if (!doc.RootElement.TryGetProperty("field", out var field) || !field.TryGetProperty("horizon", out var horizon)) return null;
        var heights = field.GetProperty("units").EnumerateArray().Select(u => u.GetProperty("rect")[3].GetSingle()).ToList();
        return heights.Count == 0 ? null : new FieldView(doc.RootElement.GetProperty("height").GetSingle(), horizon.GetSingle(), heights);
    }

    /// <summary>A view the camera has settled on: the horizon, which only the zoom and the window move, read alike
    /// half a second apart.</summary>
    private static FieldView Settled(GameSession game, string what, Func<FieldView, bool> holds)
    {
        var last = WaitFor(game, what, holds);
        for (var i = 0; i < 40; i++)
        {
            Thread.Sleep(500);
            var now = WaitFor(game, what, holds);
            if (now.horizon == last.horizon) return now;
            last = now;
        }
        return last;
    }

    private static FieldView WaitFor(GameSession game, string what, Func<FieldView, bool> holds)
    {
        FieldView? seen = null;
        Eventually.Wait(() => (seen = Read(game)) is { } v && holds(v), what,
            () => $"last seen: median {seen?.median:0.000}, horizon {seen?.horizon}\n" + game.Context(), 60, 250);
        return seen!;
    }

    private static float? StoredZoom(string settings)
    {
        var text = GameSession.ReadShared(settings);
        if (text.Length == 0) return null;
        using var doc = JsonDocument.Parse(text);
        return doc.RootElement.TryGetProperty("floats", out var floats) && floats.TryGetProperty("battleZoom", out var z) ? z.GetSingle() : null;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void A_big_fight_shows_soldiers_large_with_little_sky_and_the_wheel_zooms_within_bounds(int width, int height)
    {
        XEnvironment.Require(xdotool: true);
        using var dir = new TempFolder();
        ShopRecords.FirstStart(dir.File("data"));
        using var game = new GameSession(dir, NoConsentQuestion, "--windowed", $"{width}x{height}", "--scene", "9",
            "--stress-units", "40", "--seed", "7");

        var first = Settled(game, "a dozen soldiers in view", v => v.unitHeights.Count >= 12);
        Assert.True(first.median >= 0.08f, $"the median soldier stands {first.median:P1} of the window high, under 8 %");
        Assert.True(first.horizon / first.height <= 0.25f, $"the sky reaches row {first.horizon} of {first.height}, over a quarter");

        // Far more notches than the bounds need, each way: the view stops at each bound and stays there.
        game.Xdo("mousemove", "--window", game.window, (width / 2).ToString(), (height / 2).ToString());
        game.Xdo("click", "--repeat", "30", "--delay", "40", "5");
        var far = Settled(game, "the view zoomed out to its bound", v => v.median < 0.06f);
        Assert.InRange(far.median, 0.05f, 0.06f);
        Assert.True(far.horizon / far.height <= 0.25f, $"zoomed out, the sky reaches row {far.horizon} of {far.height}");

        game.Xdo("click", "--repeat", "30", "--delay", "40", "4");
        var near = Settled(game, "the view zoomed in to its bound", v => v.median > 0.15f);
        Assert.InRange(near.median, 0.15f, 0.2f);

        // The zoom is the player's and outlives the battle.
        var settings = Path.Combine(game.data, "settings.json");
        Eventually.Wait(() => StoredZoom(settings) is > 0.18f and < 0.19f, "the zoom in the stored settings",
            () => GameSession.ReadShared(settings));
    }
}
