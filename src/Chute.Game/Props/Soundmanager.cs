using Chute.Engine.Audio;
using Chute.Engine.Core;
using Chute.Engine.UI.Widgets;
using Chute.Game.Core;

namespace Chute.Game.Props;

/// <summary>
/// The game's one sound service: <see cref="As"/> plays the one-shot effects, <see cref="Background_As"/> the music.
/// The first one created keeps its object across scene loads and serves the whole run; a copy placed in a later scene
/// removes its own component at once. Every frame it starts the menu music in "MainMenu" and the race music in any
/// other scene, each at most once a run (a music source set to loop keeps its tune going). It answers the race's
/// <see cref="SoundCue"/>s: each cue starts at most once a frame, so two coins taken together do not sound twice as loud.
/// Every button of the world clicks when pressed.
/// </summary>
public sealed class Soundmanager : Component, ISoundCuePlayer
{
    public const string MenuSceneName = "MainMenu";

    private static readonly PerWorldInstance<Soundmanager> s_instance = new();

    public AudioSource? As;
    public AudioSource? Background_As;
    public AudioClip? MenusoundBg;

    /// <summary>Makes <see cref="MenusoundBg"/> the first time the menu wants it, when the scene left it unset (most runs never open the menu).</summary>
    public Func<AudioClip?>? menuMusicMaker;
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

    private readonly int[] _cueFrame = new int[Enum.GetValues<SoundCue>().Length];

    /// <summary>The registered service of the running world; null when none is, or when it has been destroyed.</summary>
    public static Soundmanager? Instance => s_instance.Current;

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
        if (!s_instance.TryClaim(this))
        {
            World.Destroy(this);
            return;
        }
        SoundCues.Use(World, this);
        Array.Fill(_cueFrame, -1);
        World.UI.ButtonPressed += ButtonPressed;
        World.DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (SoundCues.Of(World) != this) return;
        SoundCues.Use(World, null);
        World.UI.ButtonPressed -= ButtonPressed;
    }

    private void ButtonPressed(Button button) => Play(SoundCue.ButtonClick);

    protected override void Update()
    {
        bool inMenu = World.Scenes.ActiveScene.name == MenuSceneName;
        if (inMenu && weareinmenu)
        {
            StartMusic(MenusoundBg ??= menuMusicMaker?.Invoke());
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

    /// <summary>Plays the clip of <paramref name="cue"/> once on the effects source, unless the cue already started this frame.</summary>
    public void Play(SoundCue cue)
    {
        int frame = Time.frameCount;
        ref int last = ref _cueFrame[(int)cue];
        if (last == frame) return;
        var clip = ClipOf(cue);
        if (clip == null) return;
        last = frame;
        Playsound(clip);
    }

    /// <summary>The clip a cue plays; null for one the scene left without a clip.</summary>
    public AudioClip? ClipOf(SoundCue cue) => cue switch
    {
        SoundCue.CoinPickup => Coincollect,
        SoundCue.BumperHit => BumperHit,
        SoundCue.ObstacleHit => HitObstacleSound,
        SoundCue.RampJump => RampJump,
        SoundCue.TakeOff => Playerinair,
        SoundCue.Landing => GroundHit,
        SoundCue.Boost => BoostSound,
        SoundCue.Finish => WinSound,
        SoundCue.Fail => fail,
        SoundCue.CountdownTick => CountdownTick,
        SoundCue.CountdownGo => CountdownGo,
        SoundCue.ButtonClick => ButtonClick,
        _ => null,
    };

    private void StartMusic(AudioClip? music)
    {
        if (Background_As == null || music == null) return;
        Background_As.clip = music;
        Background_As.Play();
    }
}
