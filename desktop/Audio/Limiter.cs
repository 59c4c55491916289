using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Trenchfire.Desktop.Audio;

/// <summary>The last stage of the mix: holds every sample below the ceiling, so a big fight gets quieter instead of
/// clipping. It reacts at once to a peak and lets go over a fifth of a second.</summary>
internal static unsafe class Limiter
{
    /// <summary>About −1.4 dBFS.</summary>
    public const float Ceiling = 0.85f;
    private const int Channels = 2;
    // The device's usual rate; at another the release is a little faster or slower, which is harmless.
    private const float Rate = 48000f;
    private static readonly float Release = 1f - MathF.Exp(-1f / (0.2f * Rate));

    // Touched only by the audio thread.
    private static float _gain = 1f;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    public static void Process(void* buffer, uint frames) => Run(new Span<float>(buffer, (int)frames * Channels));

    /// <summary>Limits interleaved stereo samples in place.</summary>
    public static void Run(Span<float> samples)
    {
        var gain = _gain;
        for (var i = 0; i + 1 < samples.Length; i += Channels)
        {
            var peak = MathF.Max(MathF.Abs(samples[i]), MathF.Abs(samples[i + 1]));
            if (peak * gain > Ceiling) gain = Ceiling / peak;
            else gain += (1f - gain) * Release;
            if (peak * gain > Ceiling) gain = Ceiling / peak;
            samples[i] *= gain;
            samples[i + 1] *= gain;
        }
        _gain = gain;
    }

    /// <summary>Back to unity gain, for a test that runs <see cref="Run"/> from a known state.</summary>
    internal static void Reset() => _gain = 1f;
}
