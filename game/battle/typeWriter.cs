using System.Collections;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;

namespace Trenchfire.Battle;

/// <summary>Types the briefing letter by letter while the battle is held; its start control begins the battle.</summary>
public sealed class typeWriter : Behaviour
{
    public AudioClip[] clips = Array.Empty<AudioClip>();
    public AudioSource source = null!;
    public float writeTime;
    public Text text = null!;
    public string str = "";
    public float textTime;

    private bool _started;

    protected override void Start()
    {
        source.Volume = World.Settings.GetFloat("sound");
        textTime = writeTime / text.Content.Length;
        str = text.Content;
        text.Content = "";
    }

    /// <summary>The typing sequence; letters after the battle has begun are skipped at once.</summary>
    public IEnumerator TypeWriter()
    {
        for (var i = 0; i < str.Length; i++)
        {
            if (!Manager.gameEnded) continue;
            text.Content += str[i];
            if (clips.Length > 0) source.PlayOneShot(clips[World.Cosmetic.Range(0, clips.Length)]);
            yield return new WaitForSeconds(textTime);
        }
    }

    /// <summary>Bound to the briefing's start control: the panel leaves and the battle begins.</summary>
    public void start()
    {
        // The control and its key can both reach it in one tick; the battle begins once.
        if (_started) return;
        _started = true;
        GetComponent<Animator>()?.Play("animReverse");
        Manager.gameEnded = false;
        Manager.paused = false;
        World.Log.Info("Briefing closed: the battle begins.");
    }
}
