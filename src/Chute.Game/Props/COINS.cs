using Chute.Engine.Core;
using Chute.Engine.Physics;
using Chute.Game.Core;
using Chute.Game.Race;

namespace Chute.Game.Props;

/// <summary>
/// A coin on the slide, spinning in place. The player's racer picks it up: one coin into the wallet at once. Anything
/// else that touches it only knocks it away. Either way it vanishes with a small burst.
/// </summary>
public sealed class COINS : Component
{
    public ITrackCoinCounter? UI;
    public ObstaclesFx? obstaclesFx;
    public float speed = 90;

    private bool _taken;

    protected override void Start()
    {
        UI = World.FindObjectOfType<ITrackCoinCounter>();
        obstaclesFx = World.FindObjectOfType<ObstaclesFx>();
    }

    protected override void Update() => transform.Rotate(UnitUp, speed * World.Time.deltaTime, Space.Self);

    private static readonly System.Numerics.Vector3 UnitUp = System.Numerics.Vector3.UnitY;

    protected override void OnTriggerEnter(Collider other)
    {
        // One touch takes the coin; a second collider in the same step finds it gone.
        if (_taken) return;
        _taken = true;
        if (other.CompareTag("Player"))
        {
            SoundCues.Play(World, SoundCue.CoinPickup);
            int total = UI?.AddTrackCoin() ?? World.Prefs.GetInt(PrefKeys.Coin, 0) + 1;
            World.Prefs.SetInt(PrefKeys.Coin, total);
        }
        if (ContactTally.Of(other) is { } tally) tally.coins++;
        obstaclesFx?.Coingeffect(transform.position);
        World.Destroy(gameObject);
    }
}
