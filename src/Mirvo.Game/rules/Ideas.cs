namespace Mirvo.Game.Rules;

/// <summary>The ideas by the names a map's "requires" property gives them.</summary>
public static class Ideas
{
    private static readonly string[] names = { "lava", "corpse", "throw", "enemy", "switch", "spawnswitch", "portal" };

    /// <summary>Every name, in the order of <see cref="Idea"/>, for messages.</summary>
    public static string vocabulary => string.Join(", ", names);

    public static string NameOf(Idea idea) => names[(int)idea];

    /// <summary>
    /// The ideas of a comma-separated list, in its order and without repeats; blanks
    /// around names and empty entries are fine. Names are lower case, as written here.
    /// </summary>
    /// <param name="unknown">The first word that names no idea, or null.</param>
    public static List<Idea> Parse(string list, out string? unknown)
    {
        var ideas = new List<Idea>();
        unknown = null;
        foreach (var part in list.Split(','))
        {
            string word = part.Trim();
            if (word.Length == 0) continue;
            int i = Array.IndexOf(names, word);
            if (i < 0)
            {
                unknown = word;
                return ideas;
            }
            if (!ideas.Contains((Idea)i)) ideas.Add((Idea)i);
        }
        return ideas;
    }

    /// <summary>Why the list cannot be read, or null when every entry names an idea.</summary>
    public static string? Problem(string list)
    {
        Parse(list, out var unknown);
        return unknown == null ? null : $"names the idea \"{unknown}\", which is none of: {vocabulary}";
    }
}
