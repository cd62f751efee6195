using Raylib_cs;

namespace Mirvo.Engine.Raylib;

/// <summary>
/// A clip turned into a raylib sound once, and the voices that play it. The clip is
/// held weakly, so a sound the game dropped can be freed once it is quiet.
/// </summary>
internal sealed class ClipSound
{
    /// <summary>Holds the samples; never played itself, only copied into voices.</summary>
    public readonly Sound sound;
    public readonly bool valid;
    public readonly List<AudioVoice> voices = new();
    public readonly WeakReference<AudioClip> clip;

    public ClipSound(AudioClip clip, Sound sound, bool valid)
    {
        this.clip = new WeakReference<AudioClip>(clip);
        this.sound = sound;
        this.valid = valid;
    }

    public bool silent
    {
        get
        {
            foreach (var v in voices)
            {
                if (v.owner != null) return false;
            }
            return true;
        }
    }
}
