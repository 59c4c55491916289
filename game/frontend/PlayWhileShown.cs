using Trenchfire.Engine;

namespace Trenchfire.Frontend;

/// <summary>Plays a source from the moment its object is shown until it is hidden or removed.</summary>
public sealed class PlayWhileShown : Behaviour
{
    public AudioSource source = null!;

    protected override void OnEnable()
    {
        if (!source.IsPlaying) source.Play();
    }

    protected override void OnDisable() => source.Stop();
}
