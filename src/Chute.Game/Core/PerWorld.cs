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

/// <summary>
/// The slot behind the static <c>Instance</c> of the few components the game's design reaches that way: one per world
/// (built on <see cref="PerWorld{T}"/>), and only a live instance counts, so a destroyed one or another world's is none.
/// </summary>
internal sealed class PerWorldInstance<T> where T : Component
{
    private readonly PerWorld<T?> _slot = new(null);

    /// <summary>The running world's instance; null when no world runs, it has none, or its instance was destroyed.</summary>
    public T? Current => World.CurrentOrNull is { } world ? Of(world) : null;

    public T? Of(World world) => _slot.Get(world) is { IsAlive: true } instance ? instance : null;

    /// <summary>Makes <paramref name="instance"/> its world's instance, replacing any earlier one.</summary>
    public void Set(T instance) => _slot.Set(instance.World, instance);

    /// <summary>
    /// Makes <paramref name="instance"/> its world's instance unless another live one already is; false tells a later
    /// copy to remove itself, so the first one stays.
    /// </summary>
    public bool TryClaim(T instance)
    {
        var held = Of(instance.World);
        if (held != null && held != instance) return false;
        Set(instance);
        return true;
    }
}
