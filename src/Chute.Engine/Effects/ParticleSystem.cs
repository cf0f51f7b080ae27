using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Rendering;

namespace Chute.Engine.Effects;

/// <summary>
/// A particle effect simulated on the CPU in the every-frame step, with game time (or unscaled time if asked).
/// One cycle lasts <see cref="duration"/> seconds; particles are born at <see cref="rateOverTime"/> per second and in
/// <see cref="bursts"/>, from <see cref="shape"/>, and live <see cref="startLifetime"/> seconds. The live particles sit
/// in a buffer of up to <see cref="maxParticles"/> structs that is reused, so a playing effect allocates nothing per frame.
/// </summary>
/// <remarks>
/// The renderer reads <see cref="Particles"/>, maps each <see cref="Particle.position"/> through
/// <see cref="SimulationToWorld"/>, and draws a camera-facing quad of <see cref="Particle.size"/> and
/// <see cref="Particle.color"/> with <see cref="blendMode"/>.
/// </remarks>
public sealed class ParticleSystem : Component
{
    /// <summary>Earth gravity, which <see cref="gravityModifier"/> scales.</summary>
    public static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    private Particle[] _particles = [];
    private int _count;
    private bool _playing;
    private bool _emitting;
    private float _cycleTime;
    private float _emitDebt;
    private GameRandom? _random;

    // The system's own stream, made with the system and seeded from the world's at its first birth as before, so the
    // first birth in mid-race allocates nothing and the world's numbers are drawn at the same moment.
    private readonly GameRandom _ownRandom = new();
    private bool _ownRandomSeeded;
    private bool _unseen;
    private Vector3 _lastPosition;

    public float duration = 5f;
    public bool loop = true;
    public MinMaxFloat startLifetime = 5f;
    public MinMaxFloat startSpeed = 5f;
    public MinMaxFloat startSize = 1f;
    public Color startColor = Color.White;

    /// <summary>Multiple of <see cref="Gravity"/> pulling on the particles: 0 floats, 1 falls like a stone.</summary>
    public float gravityModifier;

    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    public int maxParticles = 1000;
    public bool playOnAwake = true;

    /// <summary>Particles born per second while emitting.</summary>
    public float rateOverTime = 10f;

    public ParticleBurst[] bursts = [];
    public ParticleShape shape = new();

    /// <summary>Multiplies <see cref="startSize"/> over the particle's life (0 … 1); null keeps the start size.</summary>
    public FloatCurve? sizeOverLifetime;

    /// <summary>Multiplies <see cref="startColor"/> over the particle's life (0 … 1); null keeps the start colour.</summary>
    public ColorGradient? colorOverLifetime;

    public ParticleBlendMode blendMode = ParticleBlendMode.Additive;

    /// <summary>Simulate with real time, so the effect runs on while the game is paused or slowed.</summary>
    public bool useUnscaledTime;

    /// <summary>Playing from <see cref="Play"/> until <see cref="Stop"/>, or until a one-shot cycle has ended and its last particle died.</summary>
    public bool isPlaying => _playing;

    /// <summary>Births are still happening (a stopped or finished system lets its live particles fade out).</summary>
    public bool isEmitting => _emitting;

    /// <summary>Neither playing nor showing any particle.</summary>
    public bool isStopped => !_playing && _count == 0;

    public int particleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => _cycleTime;

    /// <summary>The live particles, valid until the next simulation step or structural call.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Maps particle positions to world space: identity in world simulation, the transform's matrix in local.</summary>
    public Matrix4x4 SimulationToWorld =>
        simulationSpace == ParticleSimulationSpace.World ? Matrix4x4.Identity : transform.localToWorldMatrix;

    protected internal override void OnEnable()
    {
        // Like a freshly shown effect: showing its object again starts it over.
        if (playOnAwake)
        {
            _count = 0;
            Restart();
        }
    }

    /// <summary>Starts a new cycle; a system that is already emitting carries on undisturbed.</summary>
    public void Play(bool withChildren = true)
    {
        if (!withChildren)
        {
            if (!_emitting) Restart();
            return;
        }
        ForFamily(gameObject, FamilyCall.Play, default);
    }

    /// <summary>Stops births; with <see cref="ParticleStopBehavior.StopEmittingAndClear"/> the live particles vanish too.</summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior stopBehavior = ParticleStopBehavior.StopEmitting)
    {
        if (!withChildren)
        {
            _playing = false;
            _emitting = false;
            if (stopBehavior == ParticleStopBehavior.StopEmittingAndClear) _count = 0;
            return;
        }
        ForFamily(gameObject, FamilyCall.Stop, stopBehavior);
    }

    /// <summary>Removes every live particle; emission goes on if the system is playing.</summary>
    public void Clear(bool withChildren = true)
    {
        if (!withChildren)
        {
            _count = 0;
            return;
        }
        ForFamily(gameObject, FamilyCall.Clear, default);
    }

    /// <summary>Births <paramref name="count"/> particles at once, playing or not (up to <see cref="maxParticles"/>).</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        EnsureCapacity(_count + count);
        var random = Random();
        bool world = simulationSpace == ParticleSimulationSpace.World;
        var toWorld = world ? transform.localToWorldMatrix : Matrix4x4.Identity;
        var rotation = world ? transform.rotation : Quaternion.Identity;
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            shape.Sample(random, out var localPosition, out var localDirection);
            ref var p = ref _particles[_count++];
            p.position = world ? Vector3.Transform(localPosition, toWorld) : localPosition;
            p.velocity = (world ? Vector3.Transform(localDirection, rotation) : localDirection) * startSpeed.Sample(random);
            p.age = 0f;
            p.startLifetime = MathF.Max(startLifetime.Sample(random), 1e-4f);
            p.startSize = startSize.Sample(random);
            p.startColor = startColor;
            ApplyOverLife(ref p);
        }
    }

    protected internal override void Update()
    {
        if (!_playing && _count == 0) return;
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        if (dt <= 0f) return;
        var at = transform.position;
        float reach = Reach(at, dt);
        _lastPosition = at;
        if (World.Views.MaySee(at, reach)) Simulate(dt);
        else
        {
            // Nobody can see it: its particles go, and its clock runs on with the births counted but not made, so
            // it is in step with its cycle when it comes back into view and shows fresh particles from there.
            _count = 0;
            _unseen = true;
        }
        if (_emitting) AdvanceEmission(dt);
        _unseen = false;
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    /// <summary>
    /// How far from the system at <paramref name="at"/> its particles can be seen: the flight of the fastest particle
    /// over the longest life and its size, the shape it is born from, the wake a world-space system leaves as it moves
    /// (at its speed over the last frame), and room for the camera having moved since the views were read.
    /// </summary>
    private float Reach(Vector3 at, float dt)
    {
        const float CameraSlack = 5f;
        float life = MathF.Max(startLifetime.max, 0f);
        float speed = MathF.Max(MathF.Abs(startSpeed.min), MathF.Abs(startSpeed.max));
        float flight = speed * life + 0.5f * Gravity.Length() * MathF.Abs(gravityModifier) * life * life;
        float born = shape.shapeType == ParticleShapeType.Box ? shape.boxSize.Length() * 0.5f : shape.radius;
        float reach = (born + flight + MathF.Abs(startSize.max)) * MaxScale() + CameraSlack;
        if (simulationSpace == ParticleSimulationSpace.World) reach += Vector3.Distance(at, _lastPosition) / dt * life;
        return float.IsFinite(reach) ? reach : float.MaxValue;
    }

    private float MaxScale()
    {
        var s = transform.lossyScale;
        return MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }

    private void Restart()
    {
        _playing = true;
        _emitting = true;
        _cycleTime = 0f;
        _emitDebt = 0f;
    }

    private void Simulate(float dt)
    {
        var pull = Gravity * gravityModifier * dt;
        if (simulationSpace == ParticleSimulationSpace.Local && gravityModifier != 0f)
            pull = transform.InverseTransformDirection(pull);
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.startLifetime)
            {
                // Order does not matter to the look, so the last particle fills the hole.
                p = _particles[--_count];
                continue;
            }
            p.velocity += pull;
            p.position += p.velocity * dt;
            ApplyOverLife(ref p);
            i++;
        }
    }

    private void AdvanceEmission(float dt)
    {
        float cycle = MathF.Max(duration, 1e-3f);
        float remaining = dt;
        while (remaining > 0f && _emitting)
        {
            float start = _cycleTime;
            float step = MathF.Min(remaining, cycle - start);
            float end = start + step;
            bool cycleEnds = end >= cycle;

            _emitDebt += rateOverTime * step;
            int births = (int)_emitDebt;
            _emitDebt -= births;
            Birth(births);

            foreach (var burst in bursts)
                if (burst.time >= start && (burst.time < end || (cycleEnds && burst.time <= end)))
                    Birth(burst.count);

            remaining -= step;
            _cycleTime = end;
            if (cycleEnds)
            {
                if (loop) _cycleTime = 0f;
                else _emitting = false;
            }
        }
    }

    private void Birth(int count)
    {
        if (!_unseen) Emit(count);
        // An unseen system's first births still take its stream's seed from the world's numbers, at the moment
        // they would have, so what the world draws next does not hang on where the camera looks.
        else if (count > 0) Random();
    }

    private void ApplyOverLife(ref Particle p)
    {
        float t = p.NormalizedAge;
        p.size = sizeOverLifetime == null ? p.startSize : p.startSize * sizeOverLifetime.Evaluate(t);
        p.color = colorOverLifetime == null ? p.startColor : p.startColor * colorOverLifetime.Evaluate(t);
    }

    /// <summary>The first room a system takes: enough for most effects, so few ever grow.</summary>
    private const int FirstRoom = 64;

    /// <summary>
    /// Makes the first room now for as many particles as the settings let live at once (births per second times the
    /// longest life, plus twice the bursts of the cycles one life spans, or three for a one-shot), at most
    /// <see cref="FirstRoom"/> or that many bursts. The scene does it
    /// for all its systems once loaded, hidden ones too, so an effect that first plays mid-race (a coin's sparkle, a
    /// boost's flame) allocates nothing there.
    /// </summary>
    internal void ReserveBuffer()
    {
        float life = MathF.Max(startLifetime.max, 0f);
        int burst = 0;
        foreach (var b in bursts) burst += Math.Max(b.count, 0);
        float cycles = loop ? MathF.Ceiling(life / MathF.Max(duration, 1e-3f)) + 1f : 1f;
        // A burst the game fires by hand (a racer's landing sparks) can come again before the last one has died out; a
        // one-shot is started again by every stop and play, and in a crowd a racer's side pushes do that two or three
        // times within one spark's life.
        int repeats = loop ? 2 : 3;
        float live = MathF.Max(rateOverTime, 0f) * life + burst * cycles * repeats;
        int room = Math.Max(FirstRoom, burst * repeats + 1);
        int wanted = float.IsFinite(live) && live < room ? (int)MathF.Ceiling(live) + 1 : room;
        if (_particles.Length == 0) _particles = new Particle[Math.Clamp(wanted, 0, Math.Max(maxParticles, 0))];
    }

    /// <summary>
    /// Room for <paramref name="wanted"/> live particles, never more than <see cref="maxParticles"/>. The buffer grows
    /// by doubling as a system needs it rather than taking its whole allowance at once: most effects never come near it.
    /// </summary>
    private void EnsureCapacity(int wanted)
    {
        int max = Math.Max(maxParticles, 0);
        if (_particles.Length > max)
        {
            Array.Resize(ref _particles, max);
            if (_count > max) _count = max;
        }
        int target = Math.Min(max, wanted);
        if (_particles.Length >= target) return;
        Array.Resize(ref _particles, Math.Min(max, Math.Max(target, Math.Max(FirstRoom, _particles.Length * 2))));
    }

    /// <summary>
    /// Makes the system draw its births from <paramref name="stream"/> rather than from a stream of its own seeded
    /// from the world's, so that showing the effect takes nothing from the world's random numbers.
    /// </summary>
    public void UseRandom(GameRandom stream) => _random = stream;

    private GameRandom Random()
    {
        if (_random != null) return _random;
        if (!_ownRandomSeeded)
        {
            _ownRandom.InitState((int)World.Random.NextUInt());
            _ownRandomSeeded = true;
        }
        return _random = _ownRandom;
    }

    private enum FamilyCall : byte
    {
        Play,
        Stop,
        Clear,
    }

    // The systems on the object and below it, depth-first, the object first, inactive ones too: walked in place rather
    // than gathered into a list, so a racer's first spark or dust cloud in mid-race makes no list of its own.
    private static void ForFamily(SceneObject obj, FamilyCall call, ParticleStopBehavior stopBehavior)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ParticleSystem ps || ps.destroyed) continue;
            switch (call)
            {
                case FamilyCall.Play: ps.Play(false); break;
                case FamilyCall.Stop: ps.Stop(false, stopBehavior); break;
                default: ps.Clear(false); break;
            }
        }
        var children = obj.transform.Children;
        for (int i = 0; i < children.Count; i++) ForFamily(children[i].gameObject, call, stopBehavior);
    }
}
