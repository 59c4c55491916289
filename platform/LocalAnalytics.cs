using System.Text;
using System.Text.Json;
using Trenchfire.Engine;

namespace Trenchfire.Platform;

/// <summary>The start-up check's verdict on whether the analytics client can run.</summary>
public enum DependencyStatus
{
    Available, UnavailableDisabled, UnavailableInvalid, UnavailableMissing, UnavailablePermission, UnavailableUpdating,
    UnavailableUpdaterequired, UnavailableOther,
}

public sealed record LocalAnalyticsSettings
{
    /// <summary>Seconds the start-up check takes, on a worker thread.</summary>
    public double CheckDelaySeconds { get; init; } = 0.2;
    /// <summary>When set, the check reports this status whatever it finds.</summary>
    public DependencyStatus? ForcedStatus { get; init; }
}

/// <summary>The app instance the client runs under; fetching it starts the client.</summary>
public sealed record AnalyticsApp(string Name);

/// <summary>The game's own analytics client, standing in for a vendor's library: named events with one named integer
/// parameter, appended as JSON lines to <see cref="FileName"/> in the data folder. Its start-up check's delay and the
/// events' times come from the <see cref="TimeProvider"/> it is given, the system's unless a test hands it a fake.</summary>
public sealed class LocalAnalytics
{
    public const string FileName = "analytics.jsonl";

    private readonly World _world;
    private readonly TimeProvider _time;
    private readonly object _gate = new();
    private readonly LocalAnalyticsSettings _settings;
    private bool _warned;
    private volatile AnalyticsApp? _app;

    public LocalAnalytics(World world, LocalAnalyticsSettings? settings = null, TimeProvider? time = null)
    {
        _world = world;
        _time = time ?? TimeProvider.System;
        _settings = settings ?? new LocalAnalyticsSettings();
        FilePath = Path.Combine(world.App.PersistentDataPath, FileName);
    }

    public string FilePath { get; }
    public bool Started => _app is not null;

    /// <summary>Checks that events can be written; completes later, on a worker thread.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var s = _settings;
        var delay = s.CheckDelaySeconds > 0 ? Task.Delay(TimeSpan.FromSeconds(s.CheckDelaySeconds), _time) : Task.CompletedTask;
        // Queued to the pool, never run inline: a fake clock fires the delay on the thread that advances it.
        return delay.ContinueWith(_ =>
        {
            if (s.ForcedStatus is { } forced) return forced;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                using (new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { }
                return DependencyStatus.Available;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return DependencyStatus.UnavailablePermission; }
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>Runs <paramref name="continuation"/> on the main thread, in the first frame after <paramref name="task"/> ends.</summary>
    public void ContinueWithOnMainThread<T>(Task<T> task, Action<Task<T>> continuation) =>
        task.ContinueWith(t => _world.Post(() => continuation(t)), TaskScheduler.Default);

    /// <summary>The default app instance; the first fetch starts the client.</summary>
    public AnalyticsApp DefaultInstance => _app ??= new AnalyticsApp("[DEFAULT]");

    /// <summary>Appends one event; fire and forget. Events logged before start-up are written all the same.</summary>
    public void LogEvent(string name, string parameterName, int parameterValue)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", _time.GetUtcNow().UtcDateTime);
            w.WriteString("name", name);
            w.WriteStartObject("parameters");
            w.WriteNumber(parameterName, parameterValue);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                using var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                buffer.Position = 0;
                buffer.CopyTo(fs);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // One warning, not one per event: the game goes on either way.
                if (_warned) return;
                _warned = true;
                _world.Log.Warning($"Analytics events could not be written to {FilePath}: {e.Message}");
            }
        }
    }

    /// <summary>Every event written so far, as (name, parameter name, value), oldest first.</summary>
    public List<(string name, string parameter, int value)> ReadEvents()
    {
        var events = new List<(string, string, int)>();
        if (!File.Exists(FilePath)) return events;
        foreach (var line in File.ReadAllLines(FilePath, Encoding.UTF8))
        {
            if (line.Length == 0) continue;
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            foreach (var p in root.GetProperty("parameters").EnumerateObject())
                events.Add((root.GetProperty("name").GetString()!, p.Name, p.Value.GetInt32()));
        }
        return events;
    }
}
