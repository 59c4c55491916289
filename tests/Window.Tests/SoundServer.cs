using System.Diagnostics;

namespace Trenchfire.Tests.Window;

/// <summary>A PulseAudio server of the test's own with one null sink, whose monitor records exactly what the game
/// plays. Without PulseAudio the test is skipped, except under CI=true, where that is a failure.</summary>
public sealed class SoundServer : IDisposable
{
    private readonly Dictionary<string, string> _env;
    private Process? _recorder;

    private SoundServer(string runtimeDir)
    {
        _env = new() { ["XDG_RUNTIME_DIR"] = runtimeDir, ["PULSE_SERVER"] = "unix:" + Path.Combine(runtimeDir, "pulse", "native") };
    }

    /// <summary>What the game needs in its environment to play into this server.</summary>
    public IReadOnlyDictionary<string, string?> GameEnvironment => _env.ToDictionary(p => p.Key, p => (string?)p.Value);

    public static void Require()
    {
        string? reason = null;
        foreach (var (tool, package) in new[] { ("pulseaudio", "pulseaudio"), ("pactl", "pulseaudio-utils"), ("parec", "pulseaudio-utils") })
            if (reason is null && !XEnvironment.OnPath(tool)) reason = $"{tool} is not installed (Debian package {package})";
        if (reason is null) return;
        if (XEnvironment.onCi) Assert.Fail($"The sound tests must run on CI, but {reason}.");
        Assert.Skip(reason);
    }

    public static SoundServer Start()
    {
        // A socket's path must stay short, so the server's folder is not under the test's own deep one.
        var runtime = Directory.CreateTempSubdirectory("tf-pa-").FullName;
        File.SetUnixFileMode(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var server = new SoundServer(runtime);
        var (exit, output) = Tool.Run("pulseaudio", server._env, "-D", "--exit-idle-time=-1", "--system=false", "-n",
            "--load=module-native-protocol-unix", "--load=module-null-sink sink_name=rec rate=48000");
        if (exit != 0) throw new InvalidOperationException("pulseaudio did not start: " + output);
        Eventually.Wait(() => Tool.Run("pactl", server._env, "set-default-sink", "rec").exit == 0, "the sound server's sink", () => output);
        return server;
    }

    /// <summary>Starts recording the sink into a 48 kHz stereo 16-bit WAV file.</summary>
    public void Record(string wavFile)
    {
        var psi = new ProcessStartInfo("parec") { RedirectStandardError = true };
        foreach (var a in new[] { "-d", "rec.monitor", "--file-format=wav", "--rate=48000", "--channels=2", "--format=s16le", wavFile })
            psi.ArgumentList.Add(a);
        foreach (var (k, v) in _env) psi.Environment[k] = v;
        _recorder = Process.Start(psi)!;
        // parec connects a moment after it starts; what plays before is lost.
        Eventually.Wait(() => Tool.Run("pactl", _env, "list", "short", "source-outputs").output.Trim().Length > 0, "the recorder's stream", () => "");
    }

    /// <summary>Ends the recording; parec finishes the file's header as it goes.</summary>
    public void StopRecording()
    {
        if (_recorder is null) return;
        _recorder.Kill();
        _recorder.WaitForExit(10_000);
        _recorder.Dispose();
        _recorder = null;
    }

    public void Dispose()
    {
        StopRecording();
        Tool.Run("pulseaudio", _env, "--kill");
        try { Directory.Delete(_env["XDG_RUNTIME_DIR"], recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A recorded 16-bit stereo WAV, measured as a sound engineer would: peaks, full-scale samples, loudness over
/// a stretch, and runs of digital silence.</summary>
public sealed class Recording
{
    private readonly short[] _samples;
    public int Rate { get; }
    public const int Channels = 2;

    private Recording(short[] samples, int rate) { _samples = samples; Rate = rate; }

    /// <summary>Reads a recording; with TRENCHFIRE_KEEP_RECORDINGS set to a folder, a copy is kept there to listen to.</summary>
    public static Recording Read(string file)
    {
        var keep = Environment.GetEnvironmentVariable("TRENCHFIRE_KEEP_RECORDINGS");
        if (!string.IsNullOrEmpty(keep) && Directory.Exists(keep)) File.Copy(file, Path.Combine(keep, Path.GetFileName(file)), overwrite: true);
        var bytes = File.ReadAllBytes(file);
        var rate = BitConverter.ToInt32(bytes, 24);
        // parec, killed, may leave the data chunk's size unset: take every byte after the header's chunks.
        var at = 12;
        while (at + 8 <= bytes.Length && System.Text.Encoding.ASCII.GetString(bytes, at, 4) != "data")
            at += 8 + BitConverter.ToInt32(bytes, at + 4);
        at += 8;
        var count = Math.Max(0, (bytes.Length - at) / 2);
        var samples = new short[count];
        Buffer.BlockCopy(bytes, at, samples, 0, count * 2);
        return new Recording(samples, rate);
    }

    public double Seconds => _samples.Length / (double)(Rate * Channels);

    private (int from, int to) Range(double fromSeconds, double toSeconds) =>
        ((int)Math.Clamp(fromSeconds * Rate, 0, _samples.Length / Channels) * Channels,
         (int)Math.Clamp(toSeconds * Rate, 0, _samples.Length / Channels) * Channels);

    public int FullScaleSamples => _samples.Count(s => s is short.MaxValue or short.MinValue);

    public double PeakDbfs(double from = 0, double to = double.MaxValue)
    {
        var (a, b) = Range(from, to);
        var peak = 0;
        for (var i = a; i < b; i++) peak = Math.Max(peak, Math.Abs((int)_samples[i]));
        return peak == 0 ? double.NegativeInfinity : 20 * Math.Log10(peak / 32768.0);
    }

    public double RmsDbfs(double from = 0, double to = double.MaxValue)
    {
        var (a, b) = Range(from, to);
        if (b <= a) return double.NegativeInfinity;
        double sum = 0;
        for (var i = a; i < b; i++) sum += (double)_samples[i] * _samples[i];
        var rms = Math.Sqrt(sum / (b - a)) / 32768.0;
        return rms == 0 ? double.NegativeInfinity : 20 * Math.Log10(rms);
    }

    /// <summary>Seconds into the recording of the first sample that is not silent.</summary>
    public double FirstSound()
    {
        for (var i = 0; i < _samples.Length; i++) if (_samples[i] != 0) return i / Channels / (double)Rate;
        return double.PositiveInfinity;
    }

    /// <summary>Seconds into the recording of the last sample that is not silent.</summary>
    public double LastSound()
    {
        for (var i = _samples.Length - 1; i >= 0; i--) if (_samples[i] != 0) return i / Channels / (double)Rate;
        return double.NegativeInfinity;
    }

    /// <summary>The longest run of frames that are exactly zero, in seconds, between two times.</summary>
    public (double seconds, double at) LongestSilence(double from, double to)
    {
        var (a, b) = Range(from, to);
        int run = 0, best = 0, bestEnd = a;
        for (var i = a; i + 1 < b; i += Channels)
        {
            if (_samples[i] == 0 && _samples[i + 1] == 0) run++;
            else run = 0;
            if (run > best) { best = run; bestEnd = i; }
        }
        return (best / (double)Rate, bestEnd / Channels / (double)Rate - best / (double)Rate);
    }

    /// <summary>The loudest stretch of <paramref name="window"/> seconds between two times, as (RMS in dBFS, start).</summary>
    public (double db, double at) Loudest(double from, double to, double window)
    {
        var best = (db: double.NegativeInfinity, at: from);
        for (var t = from; t + window <= to; t += window / 4)
        {
            var db = RmsDbfs(t, t + window);
            if (db > best.db) best = (db, t);
        }
        return best;
    }
}
