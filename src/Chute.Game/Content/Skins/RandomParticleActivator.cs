/*
 * Plays one of several flame objects at a time and lights a glow mesh on its own object meanwhile.
 * Start gathers the children into particles and puts the glow out; PlayRandomParticle switches off
 * the active child, draws one and restarts its particle system, and StopAllParticles clears and
 * hides them again. Both rely on the list that Start fills.
 */
using Chute.Engine.Core;
using Chute.Engine.Effects;
using Chute.Engine.Rendering;

namespace Chute.Game.Content.Skins;

/// <summary>A fire effect: a set of alternative effect objects (its children), of which one, drawn at random, plays at a time.</summary>
public sealed class RandomParticleActivator : Component
{
    public bool autoHideOnStart = true;
    public SceneObject[] particles = [];

    private MeshRenderer? Renderer => GetComponent<MeshRenderer>();

    protected override void Start()
    {
        // Replaces anything assigned to particles earlier; children added after Start are not in
        // the draw.
        particles = new SceneObject[transform.childCount];
        for (int i = 0; i < particles.Length; i++) particles[i] = transform.GetChild(i).gameObject;
        if (Renderer is { } r) r.enabled = false;
        if (autoHideOnStart)
            foreach (var p in particles) p.SetActive(false);
    }

    public void PlayRandomParticle()
    {
        if (Renderer is { } r) r.enabled = true;
        if (particles.Length == 0) return;
        foreach (var p in particles)
            if (p.activeSelf) p.SetActive(false);
        var chosen = particles[World.Random.Range(0, particles.Length)];
        chosen.SetActive(true);
        var system = chosen.GetComponent<ParticleSystem>();
        if (system == null) return;
        // Clearing first makes a flame drawn twice in a row start afresh.
        system.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
        system.Play(true);
    }

    public void StopAllParticles()
    {
        if (Renderer is { } r) r.enabled = false;
        foreach (var p in particles)
        {
            if (!p.activeSelf) continue;
            p.GetComponent<ParticleSystem>()?.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
            p.SetActive(false);
        }
    }
}
