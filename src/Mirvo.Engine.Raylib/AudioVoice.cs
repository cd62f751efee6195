using Raylib_cs;

namespace Mirvo.Engine.Raylib;

/// <summary>
/// One playing copy of a clip: a raylib sound alias sharing the clip's samples,
/// with its own volume and play state. A voice with no owner is free to reuse.
/// </summary>
internal sealed class AudioVoice
{
    public readonly Sound sound;
    public AudioSource? owner;
    /// <summary>The source's own clip (Play), as opposed to a one-shot over it.</summary>
    public bool main;
    public bool loop;
    /// <summary>When it started, to pick the oldest one-shot when every voice is busy.</summary>
    public long startedAt;

    public AudioVoice(Sound sound) => this.sound = sound;
}
