using System.Text;
using Chute.Game.Core;

namespace Chute.Game.Tests.Floors;

/// <summary>
/// The game's folders are floors, and references run only downward: a type never names a type of a higher floor, and on
/// one floor only in the floor's order (rivals may use the race's riders, props may use both; tracks and the shop stay
/// apart). Where a lower floor must tell a higher one something it raises an event or calls an interface it owns.
/// </summary>
public sealed class FloorTests
{
    /// <summary>Bottom to top. On a floor marked ordered, a folder may use the folders listed before it.</summary>
    private static readonly (string[] Folders, bool Ordered)[] Floors =
    [
        (["Core"], false),
        (["Content"], false),
        (["Tracks", "Shop"], false),
        (["Race", "Rivals", "Props"], true),
        (["Flow"], false),
        (["Scenes"], false),
    ];

    private const string Root = "Chute.Game";

    private static (int Floor, int Place)? Locate(string folder)
    {
        for (int f = 0; f < Floors.Length; f++)
        {
            int place = Array.IndexOf(Floors[f].Folders, folder);
            if (place >= 0) return (f, place);
        }
        return null;
    }

    private static bool MayUse(string from, string to)
    {
        if (from == to) return true;
        var (ff, fp) = Locate(from)!.Value;
        var (tf, tp) = Locate(to)!.Value;
        return tf < ff || (tf == ff && Floors[ff].Ordered && tp < fp);
    }

    /// <summary>The top folder of a game type ("Race" for Chute.Game.Race), or null for a type outside the game.</summary>
    private static string? FolderOf(Type type)
    {
        var ns = type.Namespace;
        if (ns == null || !(ns == Root || ns.StartsWith(Root + ".", StringComparison.Ordinal))) return null;
        if (ns == Root) return "";
        return ns[(Root.Length + 1)..].Split('.')[0];
    }

    private static IEnumerable<Type> GameTypes() =>
        typeof(GameState).Assembly.GetTypes().Where(t => FolderOf(t) != null);

    [Fact]
    public void Every_game_type_lives_in_a_folder_that_has_a_floor()
    {
        var homeless = GameTypes().Where(t => Locate(FolderOf(t)!) == null).Select(t => t.FullName).ToList();
        Assert.True(homeless.Count == 0, "types outside the floor plan: " + string.Join(", ", homeless));
    }

    [Fact]
    public void No_type_refers_to_a_higher_floor_or_to_a_later_folder_of_its_own_floor()
    {
        var wrong = new SortedSet<string>(StringComparer.Ordinal);
        var edges = new HashSet<(string, string)>();
        foreach (var type in GameTypes())
        {
            string from = FolderOf(type)!;
            if (Locate(from) == null) continue; // reported by the test above
            foreach (var used in TypeReferences.Of(type))
            {
                if (FolderOf(used) is not { } to || Locate(to) == null) continue;
                edges.Add((from, to));
                if (!MayUse(from, to)) wrong.Add($"{type.FullName} -> {used.FullName}");
            }
        }
        Assert.True(wrong.Count == 0, "upward references:\n" + string.Join("\n", wrong));
        // The walk sees through to method bodies: the scenes build racers, the rivals ride on the race's rules.
        Assert.Contains(("Scenes", "Race"), edges);
        Assert.Contains(("Rivals", "Race"), edges);
        Assert.Contains(("Race", "Core"), edges);
    }

    [Fact]
    public void The_game_leaves_the_window_and_drawing_library_to_the_desktop_project()
    {
        var names = typeof(GameState).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain("Raylib-cs", names);
        Assert.Contains("Chute.Engine", names);
    }

    private sealed class BodyOnly
    {
        public override string ToString() => new StringBuilder("only in a body").ToString();
    }

    [Fact]
    public void The_reference_walk_finds_a_type_that_only_a_method_body_names()
    {
        Assert.Contains(typeof(StringBuilder), TypeReferences.Of(typeof(BodyOnly)));
    }
}
