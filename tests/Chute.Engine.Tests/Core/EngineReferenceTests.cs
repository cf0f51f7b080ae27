using Chute.Engine.Core;

namespace Chute.Engine.Tests.Core;

public sealed class EngineReferenceTests
{
    /// <summary>The engine layer stands on its own: no drawing library and no game code, directly or through a type.</summary>
    [Fact]
    public void The_engine_refers_to_neither_the_drawing_library_nor_the_game()
    {
        var engine = typeof(World).Assembly;
        var names = engine.GetReferencedAssemblies().Select(a => a.Name!).ToList();
        Assert.DoesNotContain(names, n => n.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(names, n => n.StartsWith("Chute.", StringComparison.Ordinal));
        Assert.Contains("Jitter2", names);
        Assert.DoesNotContain(engine.GetTypes(), t => t.Namespace is { } ns && !ns.StartsWith("Chute.Engine", StringComparison.Ordinal)
            && (ns.StartsWith("Raylib", StringComparison.Ordinal) || ns.StartsWith("Chute.", StringComparison.Ordinal)));
    }
}
