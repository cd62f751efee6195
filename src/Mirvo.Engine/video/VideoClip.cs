namespace Mirvo.Engine;

/// <summary>
/// A clip the <see cref="VideoPlayer"/> plays: shots one after another, each drawn
/// from shapes and sprites by code, since the game ships no video files.
/// Hand it complete shots; a clip is shared and never changes once built.
/// </summary>
public sealed class VideoClip
{
    private readonly VideoShot[] _shots;

    public readonly string name;

    public VideoClip(string name, params VideoShot[] shots)
    {
        this.name = name;
        _shots = shots;
        foreach (var s in shots)
        {
            length += s.duration;
            maxElements = Math.Max(maxElements, s.elements.Count);
        }
    }

    public IReadOnlyList<VideoShot> shots => _shots;

    /// <summary>Seconds from the first shot's start to the last one's end.</summary>
    public float length { get; }

    /// <summary>The most elements any one shot draws: the player keeps that many drawers.</summary>
    public int maxElements { get; }

    /// <summary>The shot showing at a time, and how far into it; past the end, the last shot at its end.</summary>
    public int ShotAt(float time, out float timeInShot)
    {
        timeInShot = 0f;
        if (_shots.Length == 0) return -1;
        float t = Math.Max(0f, time);
        for (int i = 0; i < _shots.Length; i++)
        {
            if (t < _shots[i].duration)
            {
                timeInShot = t;
                return i;
            }
            t -= _shots[i].duration;
        }
        timeInShot = _shots[^1].duration;
        return _shots.Length - 1;
    }

    public override string ToString() => name;
}
