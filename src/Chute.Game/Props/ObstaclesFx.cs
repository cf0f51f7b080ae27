using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Effects;

namespace Chute.Game.Props;

/// <summary>The scene's spawner of the short coin-pickup effect.</summary>
/// <remarks>
/// Coins are picked up all race long, so the copies are kept: a copy whose time is up is hidden and shown again at the
/// next pickup. Their sparks draw from a stream of their own, derived from the run's seed, so that picking up a coin
/// never changes how a race with that seed goes.
/// </remarks>
public sealed class ObstaclesFx : Component
{
    /// <summary>How long a copy of the effect lives, in seconds of game time.</summary>
    public const float EffectLifetime = 0.2f;

    /// <summary>
    /// Copies made, hidden, as the scene starts: more than a field of racers sweeping a row of coins shows at once, so a
    /// race finds one ready at every pickup rather than building one (which allocates) in mid-race.
    /// </summary>
    public const int CopiesAtStart = 12;

    public Prefab? coingeffect;
    public Prefab? counldeffect;

    // Room for every copy made at the start, so the first pickups in mid-race grow none of these.
    private readonly List<SceneObject> _hidden = new(CopiesAtStart);
    private readonly List<SceneObject> _shown = new(CopiesAtStart);
    private readonly List<float> _hideAt = new(CopiesAtStart);
    private readonly List<ParticleSystem> _systems = [];
    private Prefab? _copiesOf;
    private GameRandom? _sparks;

    /// <summary>A copy of <see cref="coingeffect"/> at <paramref name="pos"/>, in the template's own rotation, gone 0.2 s later.</summary>
    public void Coingeffect(Vector3 pos)
    {
        if (coingeffect == null) return;
        if (_copiesOf != coingeffect) ForgetHiddenCopies();
        var copy = TakeHiddenCopy();
        if (copy != null)
        {
            copy.transform.position = pos;
            // Showing it again starts its sparks over.
            copy.SetActive(true);
        }
        else
        {
            copy = MakeCopy(coingeffect, pos);
        }
        _shown.Add(copy);
        _hideAt.Add(Time.time + EffectLifetime);
    }

    protected override void Start()
    {
        if (coingeffect == null) return;
        if (_copiesOf != coingeffect) ForgetHiddenCopies();
        while (_hidden.Count < CopiesAtStart)
        {
            var copy = MakeCopy(coingeffect, transform.position);
            copy.SetActive(false);
            _hidden.Add(copy);
        }
    }

    private SceneObject MakeCopy(Prefab template, Vector3 pos)
    {
        var copy = World.Instantiate(template);
        copy.transform.position = pos;
        _sparks ??= new GameRandom(unchecked(World.Seed * 374761393 + 0xC01F));
        copy.GetComponentsInChildren(_systems, includeInactive: true);
        foreach (var ps in _systems) ps.UseRandom(_sparks);
        _systems.Clear();
        return copy;
    }

    protected override void Update()
    {
        if (_shown.Count == 0) return;
        float now = Time.time;
        for (int i = _shown.Count - 1; i >= 0; i--)
        {
            var copy = _shown[i];
            if (!copy.IsDestroyed && now < _hideAt[i]) continue;
            _shown.RemoveAt(i);
            _hideAt.RemoveAt(i);
            if (copy.IsDestroyed) continue;
            copy.SetActive(false);
            _hidden.Add(copy);
        }
    }

    private SceneObject? TakeHiddenCopy()
    {
        while (_hidden.Count > 0)
        {
            var copy = _hidden[^1];
            _hidden.RemoveAt(_hidden.Count - 1);
            if (!copy.IsDestroyed) return copy;
        }
        return null;
    }

    // A new template: the kept copies show the old one.
    private void ForgetHiddenCopies()
    {
        foreach (var copy in _hidden) World.Destroy(copy);
        _hidden.Clear();
        _copiesOf = coingeffect;
    }
}
