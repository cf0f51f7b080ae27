namespace Chute.Engine.Physics;

/// <summary>
/// Which layers meet: a pair of layers can be told to ignore each other, so their colliders raise no contacts and push
/// nothing. Ray casts are not affected (they choose their layers with their own mask).
/// </summary>
public sealed partial class PhysicsWorld
{
    // Bit b of _ignored[a] set: layers a and b ignore each other (kept symmetric).
    private readonly uint[] _ignored = new uint[32];

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        if (ignore)
        {
            _ignored[layerA] |= 1u << layerB;
            _ignored[layerB] |= 1u << layerA;
        }
        else
        {
            _ignored[layerA] &= ~(1u << layerB);
            _ignored[layerB] &= ~(1u << layerA);
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA);
        CheckLayer(layerB);
        return LayersIgnore(layerA, layerB);
    }

    internal bool LayersIgnore(int layerA, int layerB) => (_ignored[layerA] & (1u << layerB)) != 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer lies in 0 … 31.");
    }
}
