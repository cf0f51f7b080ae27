using Chute.Engine.Core;
using Chute.Engine.Physics;

namespace Chute.Game.Props;

/// <summary>
/// Keeps a loose body on the slide cheap. At rest it is kinematic on <see cref="HazardLayers.Resting"/>, which meets
/// only racers, so it costs no physics solve and no test against the slide it lies on. Once something lets it loose
/// (makes it non-kinematic) it tumbles on <see cref="looseLayer"/> until it sleeps, and then rests again where it is.
/// </summary>
/// <remarks>
/// A tumbling body against the slide's surface is the dearest thing the physics step does, so the tumble is short:
/// a body still moving after <see cref="LooseSeconds"/> rests there if it has nearly stopped, and otherwise has been
/// knocked away down or off the slide and leaves the race.
/// </remarks>
public sealed class RestingBody : Component
{
    public const float LooseSeconds = 3f;

    /// <summary>Below this speed (units a second) a body at the end of its tumble counts as settled.</summary>
    public const float SettledSpeed = 1.5f;

    public int looseLayer;

    private Rigidbody? _body;
    private float _looseFor;
    private bool _resting = true;

    protected override void Awake() => _body = GetComponent<Rigidbody>();

    protected override void Update()
    {
        var body = _body;
        if (body == null) return;
        if (body.isKinematic)
        {
            _resting = true;
            return;
        }
        if (_resting)
        {
            _resting = false;
            _looseFor = 0;
            gameObject.layer = looseLayer;
        }
        _looseFor += World.Time.deltaTime;
        if (body.IsSleeping() || (_looseFor >= LooseSeconds && body.velocity.LengthSquared() < SettledSpeed * SettledSpeed))
        {
            body.isKinematic = true;
            gameObject.layer = HazardLayers.Resting;
        }
        else if (_looseFor >= LooseSeconds)
        {
            gameObject.SetActive(false);
        }
    }
}
