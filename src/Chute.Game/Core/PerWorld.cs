using System.Runtime.CompilerServices;
using Chute.Engine.Core;

namespace Chute.Game.Core;

/// <summary>
/// Backs a value the game's design keeps in a static field. Each world has its own copy, so a new world (a test, a
/// fresh run) starts from the initial value, and a world that is thrown away takes its copy with it.
/// </summary>
internal sealed class PerWorld<T>(T initial)
{
    private readonly ConditionalWeakTable<World, StrongBox<T>> _values = new();

    /// <summary>The current world's value; the initial value when no world is running.</summary>
    public T Value
    {
        get => World.CurrentOrNull is { } world ? Get(world) : initial;
        set => Set(World.Current, value);
    }

    public T Get(World world) => _values.TryGetValue(world, out var box) ? box.Value! : initial;

    public void Set(World world, T value) => _values.AddOrUpdate(world, new StrongBox<T>(value));
}
