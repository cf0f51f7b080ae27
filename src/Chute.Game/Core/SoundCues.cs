using Chute.Engine.Core;

namespace Chute.Game.Core;

/// <summary>The moments of a race that make a sound. Only the player's racer sounds its own moments.</summary>
public enum SoundCue
{
    CoinPickup,
    BumperHit,
    ObstacleHit,
    RampJump,
    TakeOff,
    Landing,
    Boost,
    Finish,
    Fail,
    CountdownTick,
    CountdownGo,
    ButtonClick,
}

/// <summary>Whatever turns a cue into sound: the sound service, when a scene has placed one.</summary>
public interface ISoundCuePlayer
{
    void Play(SoundCue cue);
}

/// <summary>
/// The seam through which the race rules sound their moments without knowing the sound service (which sits on a
/// higher floor): <c>SoundCues.Play(World, SoundCue.Landing)</c>. The service registers itself with its world; a world
/// without one stays silent.
/// </summary>
public static class SoundCues
{
    private static readonly PerWorld<ISoundCuePlayer?> s_player = new(null);

    public static void Use(World world, ISoundCuePlayer? player) => s_player.Set(world, player);

    public static ISoundCuePlayer? Of(World world) => s_player.Get(world);

    public static void Play(World world, SoundCue cue) => s_player.Get(world)?.Play(cue);
}
