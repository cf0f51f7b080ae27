using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Game.Props;

/// <summary>The scene's spawner of the short coin-pickup effect.</summary>
public sealed class ObstaclesFx : Component
{
    /// <summary>How long a copy of the effect lives, in seconds of game time.</summary>
    public const float EffectLifetime = 0.2f;

    public Prefab? coingeffect;
    public Prefab? counldeffect;

    /// <summary>A copy of <see cref="coingeffect"/> at <paramref name="pos"/>, in the template's own rotation, gone 0.2 s later.</summary>
    public void Coingeffect(Vector3 pos)
    {
        if (coingeffect == null) return;
        var copy = World.Instantiate(coingeffect);
        copy.transform.position = pos;
        World.Destroy(copy, EffectLifetime);
    }
}
