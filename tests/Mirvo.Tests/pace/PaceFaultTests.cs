using Mirvo.Engine;
using Mirvo.Game.Rules;
using Mirvo.Tests.Support;

namespace Mirvo.Tests.Pace;

/// <summary>
/// Three turns whose outcome once hung on how fast the player pressed or how long a
/// frame was, each played at every pace and frame time against the rules.
/// </summary>
public sealed class PaceFaultTests : IDisposable
{
    private readonly TiledTestFolder folder = new("pace");

    public void Dispose() => folder.Dispose();

    private static string Shipped(string level) => Path.Combine(ResourceStore.FindContentRoot()!, "levels", level + ".tmx");

    public static TheoryData<Pace, float> PacesAndFrames()
    {
        var data = new TheoryData<Pace, float>();
        foreach (var pace in Enum.GetValues<Pace>())
        {
            foreach (float f in PaceAgreement.FrameTimes.Append(0.15f)) data.Add(pace, f);
        }
        return data;
    }

    /// <summary>
    /// A level drawn in text with the game's tileset: <c>.</c> ground, <c>#</c> wall, a space
    /// for no tile, <c>@</c> the character, <c>e</c> an enemy walking right, portals
    /// <c>A</c> and <c>B</c> leading to each other.
    /// </summary>
    private string Map(params string[] rows)
    {
        var level = new TextLevel(rows)
            .Otherwise(GameTileset.Ground)
            .Add("#", GameTileset.Wall)
            .Add("@", GameTileset.Ground, new TextObject("StartPoint"), new TextObject("Player"))
            .Add("e", GameTileset.Ground, new TextObject("Enemy", properties: () => """<property name="startWalkDirection" value="RIGHT"/>"""));
        foreach (var (portal, partner) in new[] { ('A', 'B'), ('B', 'A') })
        {
            level.Add(portal.ToString(), GameTileset.Ground, new TextObject("Portal", portal.ToString(),
                () => $"""<property name="targetPortal" type="object" value="{level.IdsOf(partner)[0]}"/>"""));
        }
        return folder.Write("fixture.tmx", level.Map(GameTileset.path));
    }

    // On 3-05 an enemy rides a portal into the character's room. Its trip is shown for about a
    // second, while the character may already move on; the end of the trip used to eat the
    // character on whatever cell it then stood, if that was the trip's exit.
    [Theory]
    [MemberData(nameof(PacesAndFrames))]
    public void An_enemy_coming_out_of_a_portal_eats_only_what_stood_there_when_it_went_through(Pace pace, float frame) =>
        PaceAgreement.Play(Shipped("3-05"), pace, frame, Move.ParseList("U L D tR2 R tUL1 R tL1 U D D"));

    // The enemy goes A→B, turns at the wall and steps back onto A the very next turn, while its
    // first trip may still be showing: a portal used to refuse it until that trip was over.
    [Theory]
    [MemberData(nameof(PacesAndFrames))]
    public void An_enemy_back_on_a_portal_the_next_turn_goes_through_again(Pace pace, float frame) =>
        PaceAgreement.Play(Map("@.....", "#eAB##"), pace, frame, Move.ParseList("R R R R"));

    // Three cells to the right through A: out of B for the two cells left. With frames of
    // 0.15 s and more the blob used to jump past A between two contacts and land elsewhere.
    [Theory]
    [MemberData(nameof(PacesAndFrames))]
    public void A_spawn_point_thrown_through_a_portal_lands_where_the_rules_say_at_any_frame_length(Pace pace, float frame) =>
        PaceAgreement.Play(Map(".......", "@.A  B...", "........."), pace, frame, Move.ParseList("tR3 U tR3 D tR2"));
}
