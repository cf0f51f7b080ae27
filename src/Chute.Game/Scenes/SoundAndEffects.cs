using System.Numerics;
using Chute.Engine.Audio;
using Chute.Engine.Core;
using Chute.Engine.Effects;
using Chute.Engine.Rendering;
using Chute.Game.Content.Sounds;
using Chute.Game.Props;
using Chute.Game.Race;

namespace Chute.Game.Scenes;

/// <summary>
/// The services a playing scene holds: the sound service, loaded with the game's synthesised sounds (the first one
/// placed serves the whole run; later copies remove themselves), and a race's coin-pickup effect.
/// </summary>
public static class SoundAndEffects
{
    public const string SoundmanagerName = "Soundmanager";

    public static Soundmanager PlaceSoundmanager(World world, GameSounds? sounds = null)
    {
        sounds ??= GameSounds.Shared;
        var holder = world.CreateObject(SoundmanagerName);
        var effects = holder.AddComponent<AudioSource>();
        effects.channel = AudioChannel.Effects;
        var music = holder.AddComponent<AudioSource>();
        music.channel = AudioChannel.Music;
        // The tunes are made to repeat without a seam; the source keeps each going once the service starts it.
        music.loop = true;
        music.volume = 0.55f;

        var service = holder.AddComponent<Soundmanager>();
        service.As = effects;
        service.Background_As = music;
        service.menuMusicMaker = () => sounds.MenuMusic;
        service.GameBg = sounds.Music;
        service.WinSound = sounds.WinJingle;
        service.HitObstacleSound = sounds.ObstacleCrash;
        service.Coincollect = sounds.CoinPickup;
        service.Playerinair = sounds.WingFlap;
        service.GroundHit = sounds.LandingThud;
        service.fail = sounds.FailSting;
        service.BumperHit = sounds.BumperBoing;
        service.RampJump = sounds.RampSpring;
        service.BoostSound = sounds.BoostWhoosh;
        service.CountdownTick = sounds.CountdownBeep;
        service.CountdownGo = sounds.CountdownGo;
        service.ButtonClick = sounds.ButtonClick;
        return service;
    }

    public static ObstaclesFx PlaceObstaclesFx(World world)
    {
        var fx = world.CreateObject("ObstaclesFx").AddComponent<ObstaclesFx>();
        fx.coingeffect = CoinSparkle;
        return fx;
    }

    /// <summary>A quick burst of gold sparks thrown up and out, over in a fifth of a second.</summary>
    public static Prefab CoinSparkle { get; } = new("CoinEffect", root =>
    {
        var ps = RaceEffects.BurstSparks(root, "Sparkle", Vector3.Zero);
        ps.playOnAwake = true;
        ps.duration = ObstaclesFx.EffectLifetime;
        ps.bursts = [new ParticleBurst(0f, 24)];
        ps.startLifetime = new MinMaxFloat(0.12f, 0.2f);
        ps.startSpeed = new MinMaxFloat(3f, 6f);
        ps.startSize = new MinMaxFloat(0.12f, 0.22f);
        ps.gravityModifier = 0.3f;
        ps.colorOverLifetime = new ColorGradient((0f, new Color(1f, 0.97f, 0.7f)), (0.5f, new Color(1f, 0.82f, 0.2f)), (1f, new Color(1f, 0.7f, 0.1f, 0f)));
    });
}
