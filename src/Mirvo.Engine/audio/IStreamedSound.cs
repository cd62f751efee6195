namespace Mirvo.Engine;

/// <summary>
/// A long sound made as it plays rather than kept whole (the music). Each play opens a
/// stream of its own from the start.
/// </summary>
public interface IStreamedSound
{
    /// <summary>Samples before it repeats.</summary>
    long length { get; }

    ISoundStream Open();

    /// <summary>Makes its first <c>into.Length</c> samples in one go, as a stream would play them: for tools and tests.</summary>
    void Render(Span<float> into);
}

/// <summary>
/// One playing of a streamed sound, read by the audio thread. <see cref="Read"/> never
/// waits: it gives what has been made so far; <see cref="IDisposable.Dispose"/> only
/// tells the maker to stop, so it is safe there too.
/// </summary>
public interface ISoundStream : IDisposable
{
    /// <summary>Fills <paramref name="into"/> from its start with the next samples, as many as are ready; returns how many.</summary>
    int Read(Span<float> into);
}
