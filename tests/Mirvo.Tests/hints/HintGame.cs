using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Hints;
using Mirvo.Game.Rules;
using Mirvo.Tests.Solver;

namespace Mirvo.Tests.Hints;

/// <summary>
/// A level played in the real headless game (<see cref="GameReplay"/>) where the player asks
/// for hints. The search runs on the thread pool as in the game; <see cref="Ask"/> waits for
/// the task itself, never for wall-clock time, then gives the game the frame that takes the answer.
/// A test may hold an answer back (<see cref="HoldSearches"/>) to let the game move on first.
/// </summary>
public sealed class HintGame : IDisposable
{
    public readonly GameReplay replay;

    private bool held;

    public HintGame(string mapPath) => replay = new GameReplay(mapPath);

    public HeadlessHost host => replay.host;

    public LevelLayout level => replay.level;

    public HintController hints => host.world.FindObjectOfType<HintController>()!;

    public Attempt attempt => GameSession.Of(host.world).level.attempt;

    /// <summary>Presses H (or the pad's north button) for a frame and, unless searches are held, runs frames until the answer is on show.</summary>
    public void Ask(bool pad = false)
    {
        if (pad) host.input.SetGamepadButton(HintController.HintPadButton, true);
        else host.input.SetKey(HintController.HintKey, true);
        host.Frames(1);
        host.input.SetGamepadButton(HintController.HintPadButton, false);
        host.input.SetKey(HintController.HintKey, false);
        if (held) return;
        hints.search?.Wait();
        host.Frames(1);
    }

    /// <summary>Searches started from now on wait for the test to let them answer.</summary>
    public List<HeldSearch> HoldSearches()
    {
        this.held = true;
        var held = new List<HeldSearch>();
        hints.startSearch = (search, state, cancel) =>
        {
            var h = new HeldSearch(search, state, cancel);
            held.Add(h);
            return h.answer.Task;
        };
        return held;
    }

    public void Dispose() => replay.Dispose();
}

/// <summary>A search the test answers when it chooses, with the answer the search would have given.</summary>
public sealed class HeldSearch(LevelSearch search, TurnState state, CancellationToken cancel)
{
    public readonly TaskCompletionSource<Hint> answer = new();
    public readonly TurnState state = state;
    public readonly CancellationToken cancel = cancel;

    public void Answer() => answer.SetResult(HintSearch.Find(search, state, CancellationToken.None));
}
