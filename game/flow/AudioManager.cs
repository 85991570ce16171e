using Holdout.Platform;

namespace Holdout.Game;

/// <summary>
/// Plays and stops sounds by name for the whole game. The first one made lives across scene loads;
/// any later one removes itself on wake. It also holds the game's sound switch.
/// </summary>
public class AudioManager : Behaviour
{
    private sealed class InstanceSlot { public AudioManager? value; }

    public Sound[] sounds = Array.Empty<Sound>();
    public bool mute;

    /// <summary>The single live audio manager of this program; empty until the first one wakes.</summary>
    public AudioManager? instance
    {
        get => Runtime.Slots.Get<InstanceSlot>().value;
        private set => Runtime.Slots.Get<InstanceSlot>().value = value;
    }

    protected override void OnWake()
    {
        var first = instance;
        if (first != null && first.Object.IsLive)
        {
            Destroy(Object);
            return;
        }
        instance = this;
        Runtime.KeepAcrossLoads(Object);
        foreach (var s in sounds)
        {
            s.source = Object.Add<AudioSource>(src =>
            {
                src.Clip = s.clip;
                src.Volume = s.volume;
                src.Loop = s.loop;
            });
        }
        Play("MenuMusic");
    }

    public void Play(string name)
    {
        var s = Find(name);
        if (s == null) Log.Warning("No hay tal sonido: " + name);
        else s.source?.Play();
    }

    public void Stop(string name)
    {
        var s = Find(name);
        if (s == null) Log.Warning("No hay tal sonido: " + name);
        else s.source?.Stop();
    }

    /// <summary>Switches the game's sound off or on, by the flag alone.</summary>
    public void Mute()
    {
        if (mute)
        {
            Runtime.Audio.ListenerVolume = 1f;
            mute = false;
        }
        else
        {
            Runtime.Audio.ListenerVolume = 0f;
            mute = true;
        }
    }

    private Sound? Find(string name)
    {
        foreach (var s in sounds)
            if (string.Equals(s.name, name, StringComparison.Ordinal)) return s;
        return null;
    }
}
