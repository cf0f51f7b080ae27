using Chute.Engine.Audio;
using Chute.Engine.Core;

namespace Chute.Game.Props;

/// <summary>
/// The game's one sound service: <see cref="As"/> plays the one-shot effects, <see cref="Background_As"/> the music.
/// The first one created keeps its object across scene loads and serves the whole run; a copy placed in a later scene
/// removes its own component at once. Every frame it starts the menu music in "MainMenu" and the race music in any
/// other scene, each at most once a run (a music source set to loop keeps its tune going).
/// </summary>
public sealed class Soundmanager : Component
{
    public const string MenuSceneName = "MainMenu";

    private static Soundmanager? s_instance;

    public AudioSource? As;
    public AudioSource? Background_As;
    public AudioClip? MenusoundBg;
    public AudioClip? GameBg;
    public AudioClip? WinSound;
    public AudioClip? HitObstacleSound;
    public AudioClip? Coincollect;
    public AudioClip? Playerinair;
    public AudioClip? GroundHit;
    public AudioClip? fail;

    /// <summary>The race music has not been started yet.</summary>
    public bool weareingame = true;

    /// <summary>The menu music has not been started yet.</summary>
    public bool weareinmenu = true;

    // The race's other moments, beside the clips above.
    public AudioClip? BumperHit;
    public AudioClip? RampJump;
    public AudioClip? BoostSound;
    public AudioClip? CountdownTick;
    public AudioClip? CountdownGo;
    public AudioClip? ButtonClick;

    /// <summary>The registered service of the running world; null when none is, or when it has been destroyed.</summary>
    public static Soundmanager? Instance
    {
        get => World.CurrentOrNull is { } world && IsLive(s_instance, world) ? s_instance : null;
        private set => s_instance = value;
    }

    private static bool IsLive(Soundmanager? candidate, World world) =>
        candidate != null && candidate.IsAlive && candidate.World == world;

    /// <summary>The music channel of the world's mixer, 0 … 1 (a settings screen sets it).</summary>
    public float musicVolume
    {
        get => World.AudioMixer.musicVolume;
        set => World.AudioMixer.musicVolume = value;
    }

    /// <summary>The effects channel of the world's mixer, 0 … 1.</summary>
    public float effectsVolume
    {
        get => World.AudioMixer.effectsVolume;
        set => World.AudioMixer.effectsVolume = value;
    }

    protected override void Awake()
    {
        if (IsLive(s_instance, World) && s_instance != this)
        {
            World.Destroy(this);
            return;
        }
        Instance = this;
        World.DontDestroyOnLoad(gameObject);
    }

    protected override void Update()
    {
        bool inMenu = World.Scenes.ActiveScene.name == MenuSceneName;
        if (inMenu && weareinmenu)
        {
            StartMusic(MenusoundBg);
            weareinmenu = false;
        }
        if (weareingame && !inMenu)
        {
            if (Background_As is { isPlaying: true }) Background_As.Stop();
            StartMusic(GameBg);
            weareingame = false;
        }
    }

    /// <summary>Plays <paramref name="mysound"/> once on the effects source.</summary>
    public void Playsound(AudioClip? mysound) => As?.PlayOneShot(mysound);

    /// <summary>Plays a clip of the registered service once, when one is registered: <c>Soundmanager.PlayOnce(s =&gt; s.Coincollect)</c>.</summary>
    public static void PlayOnce(Func<Soundmanager, AudioClip?> pick)
    {
        if (Instance is { } sound) sound.Playsound(pick(sound));
    }

    private void StartMusic(AudioClip? music)
    {
        if (Background_As == null || music == null) return;
        Background_As.clip = music;
        Background_As.Play();
    }
}
