using Chute.Engine.Physics;

namespace Chute.Game.Props;

/// <summary>
/// The physics layers of the things on the slide, chosen so that each overlap test the engine runs can matter: bumpers
/// meet only racers, coins never meet bumpers, and a resting obstacle meets racers and nothing it lies on.
/// </summary>
public static class HazardLayers
{
    public const int Bumpers = 11;
    public const int Coins = 12;
    public const int Resting = 13;

    /// <param name="others">The layers in use beside the racers' (track, ground, default): bumpers and resting obstacles ignore them.</param>
    public static void Configure(PhysicsWorld physics, ReadOnlySpan<int> others)
    {
        foreach (int layer in others)
        {
            physics.IgnoreLayerCollision(Bumpers, layer);
            physics.IgnoreLayerCollision(Resting, layer);
        }
        physics.IgnoreLayerCollision(Bumpers, Bumpers);
        physics.IgnoreLayerCollision(Bumpers, Coins);
        physics.IgnoreLayerCollision(Bumpers, Resting);
        physics.IgnoreLayerCollision(Resting, Resting);
        physics.IgnoreLayerCollision(Resting, Coins);
        physics.IgnoreLayerCollision(Coins, Coins);
    }
}
