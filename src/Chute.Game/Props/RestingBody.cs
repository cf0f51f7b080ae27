using Chute.Engine.Core;
using Chute.Engine.Physics;

namespace Chute.Game.Props;

/// <summary>
/// Keeps a loose body on the slide cheap. At rest it is kinematic on <see cref="HazardLayers.Resting"/>, which meets
/// only racers, so it costs no physics solve and no test against the slide it lies on. Once something lets it loose
/// (makes it non-kinematic) it tumbles on <see cref="looseLayer"/> until it sleeps or has been loose for
/// <see cref="LooseSeconds"/>, then rests again where it is.
/// </summary>
public sealed class RestingBody : Component
{
    public const float LooseSeconds = 8f;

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
        if (!body.IsSleeping() && _looseFor < LooseSeconds) return;
        body.isKinematic = true;
        gameObject.layer = HazardLayers.Resting;
    }
}
