using Mirvo.Engine;
using Mirvo.Game.Rules;

namespace Mirvo.Game.Hints;

/// <summary>
/// The search behind a hint, given nothing but plain values (the level's layout inside the
/// search, the position as a turn state), so it may run on any thread: the game hands it to
/// the thread pool and never waits for it; tests may run it inline and see the answer at once.
/// </summary>
public static class HintSearch
{
    /// <summary>Starts the search on the thread pool.</summary>
    public static Task<Hint> InBackground(LevelSearch search, TurnState from, CancellationToken cancel) =>
        Task.Run(() => Find(search, from, cancel), cancel);

    /// <summary>Runs the search before returning; the task is already complete.</summary>
    public static Task<Hint> Inline(LevelSearch search, TurnState from, CancellationToken cancel)
    {
        try
        {
            return Task.FromResult(Find(search, from, cancel));
        }
        catch (OperationCanceledException)
        {
            return Task.FromCanceled<Hint>(cancel);
        }
        catch (Exception e)
        {
            return Task.FromException<Hint>(e);
        }
    }

    /// <summary>The next move of a shortest win from <paramref name="from"/>, or why there is none.</summary>
    public static Hint Find(LevelSearch search, TurnState from, CancellationToken cancel)
    {
        var result = search.Search(from, cancel);
        if (result.verdict == Verdict.Undecided) return new Hint(HintOutcome.GaveUp, default, 0, default, false, result.statesSeen);
        if (result.verdict == Verdict.Unwinnable || result.solution.Count == 0) return new Hint(HintOutcome.NoWin, default, 0, default, false, result.statesSeen);

        var move = result.solution[0];
        var landing = from.player;
        bool lands = false;
        if (move.isThrow)
        {
            // Played once more by rules of its own, to see where the flight ends, portals and all.
            var after = from;
            var events = new TurnEvents();
            new TurnRules(search.layout).Apply(ref after, move, events);
            foreach (var e in events.all)
            {
                switch (e.kind)
                {
                    case TurnEventKind.SpawnPointLanded or TurnEventKind.SpawnPointCarried:
                        lands = true;
                        landing = e.to;
                        break;
                    case TurnEventKind.SpawnPointFellIn:
                        landing = e.from;
                        break;
                }
            }
        }
        return new Hint(HintOutcome.Found, move, result.solution.Count, landing, lands, result.statesSeen);
    }
}
