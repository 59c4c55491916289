using Trenchfire.Engine;

namespace Trenchfire.Tests.Services;

public sealed class StoredSettingsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "trenchfire-settings-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();
    private readonly List<(LogLevel level, string line)> _lines = new();

    public StoredSettingsTests()
    {
        Directory.CreateDirectory(_dir);
        _log.AddSink((level, line) => _lines.Add((level, line)));
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string File_ => Path.Combine(_dir, "settings.json");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_key_never_written_reads_as_zero(bool withFile)
    {
        var settings = new StoredSettings(withFile ? File_ : null, _log);

        Assert.Equal(0, settings.GetInt("savedSound"));
        Assert.Equal(0f, settings.GetFloat("music"));
        Assert.False(settings.HasKey("music"));
        Assert.Empty(_lines);
    }

    [Fact]
    public void Values_survive_a_reload_from_the_file()
    {
        var first = new StoredSettings(File_, _log);
        first.SetFloat("music", 0.3f);
        first.SetFloat("sound", 1f);
        first.SetFloat("odd", 0.123456789f);
        first.SetInt("qualityLevel", 3);
        first.SetInt("savedSound", 1);
        first.SetInt("negative", int.MinValue);

        var again = new StoredSettings(File_, _log);

        Assert.Equal((0.3f, 1f, 0.123456789f), (again.GetFloat("music"), again.GetFloat("sound"), again.GetFloat("odd")));
        Assert.Equal((3, 1, int.MinValue), (again.GetInt("qualityLevel"), again.GetInt("savedSound"), again.GetInt("negative")));
        Assert.Equal(0, again.GetInt("music"));
        Assert.Empty(_lines);
    }

    [Fact]
    public void A_rewritten_value_replaces_the_old_one_and_leaves_no_temporary_files()
    {
        var settings = new StoredSettings(File_, _log);
        settings.SetFloat("music", 1f);
        settings.SetFloat("music", 0.5f);

        Assert.Equal(0.5f, new StoredSettings(File_, _log).GetFloat("music"));
        Assert.Equal(["settings.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"ints\":{\"qualityLevel\":3}")]
    [InlineData("")]
    [InlineData("{\"ints\":{\"a\":1,\"a\":2}}")]
    public void A_corrupt_file_starts_from_defaults_with_a_warning_and_is_replaced_by_the_next_write(string text)
    {
        File.WriteAllText(File_, text);

        var settings = new StoredSettings(File_, _log);

        Assert.Equal(0, settings.GetInt("qualityLevel"));
        Assert.Equal(LogLevel.Warning, Assert.Single(_lines).level);

        settings.SetInt("qualitySaved", 1);
        Assert.Equal(1, new StoredSettings(File_, _log).GetInt("qualitySaved"));
    }
}
