using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Game.Scenes.Sandbox;

/// <summary>Hops its object up and down from a timed routine: rise, fall, rest on the ground, again.</summary>
public sealed class Hopper : Component
{
    public float height = 1.4f;
    public float hopSeconds = 0.7f;
    public float restSeconds = 0.6f;

    private Vector3 _ground;
    private WaitForSeconds? _rest;

    protected override void Start()
    {
        _ground = transform.position;
        _rest = new WaitForSeconds(restSeconds);
        StartCoroutine(Hop(), nameof(Hop));
    }

    private IEnumerator<object?> Hop()
    {
        while (true)
        {
            for (float t = 0f; t < hopSeconds; t += Time.deltaTime)
            {
                float k = t / hopSeconds;
                // A thrown ball's arc: 4k(1 − k) peaks at 1 half-way.
                transform.position = _ground + new Vector3(0f, height * 4f * k * (1f - k), 0f);
                yield return null;
            }
            transform.position = _ground;
            yield return _rest;
        }
    }
}
