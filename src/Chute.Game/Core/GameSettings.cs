using Chute.Engine.Core;
using Chute.Engine.Persistence;

namespace Chute.Game.Core;

/// <summary>
/// The player's settings: volumes, fullscreen, the frame-rate cap and vsync, camera shake, speed lines and motion
/// blur, smooth edges. They live in the preference store under keys of their own (a "settings." prefix), and every
/// change is stored and applied to the world at once. A value forced from the command line holds for the run only:
/// it is applied but never stored, until the player changes that setting by hand. One copy per world.
/// </summary>
public sealed class GameSettings
{
    public const string MusicVolumeKey = "settings.musicVolume";
    public const string EffectsVolumeKey = "settings.effectsVolume";
    public const string FullscreenKey = "settings.fullscreen";
    public const string FrameRateCapKey = "settings.frameRateCap";
    public const string VsyncKey = "settings.vsync";
    public const string CameraShakeKey = "settings.cameraShake";
    public const string SpeedLinesKey = "settings.speedLines";
    public const string SmoothEdgesKey = "settings.smoothEdges";

    /// <summary>The caps the player can choose, in the order the popup steps through them; 0 is unlimited.</summary>
    public static readonly int[] FrameRateCaps = [30, 60, 120, 0];

    public const int DefaultFrameRateCap = 60;

    private static readonly PerWorld<GameSettings?> s_settings = new(null);

    private readonly World _world;
    private readonly HashSet<string> _forced = [];

    private GameSettings(World world)
    {
        _world = world;
        var prefs = world.Prefs;
        musicVolume = Volume(prefs, MusicVolumeKey);
        effectsVolume = Volume(prefs, EffectsVolumeKey);
        fullscreen = prefs.GetInt(FullscreenKey, 0) != 0;
        int cap = prefs.GetInt(FrameRateCapKey, DefaultFrameRateCap);
        frameRateCap = Array.IndexOf(FrameRateCaps, cap) >= 0 ? cap : DefaultFrameRateCap;
        vsync = prefs.GetInt(VsyncKey, 0) != 0;
        cameraShake = prefs.GetInt(CameraShakeKey, 1) != 0;
        speedLines = prefs.GetInt(SpeedLinesKey, 1) != 0;
        smoothEdges = prefs.HasKey(SmoothEdgesKey) ? prefs.GetInt(SmoothEdgesKey, 0) != 0 : null;
    }

    public float musicVolume { get; private set; }
    public float effectsVolume { get; private set; }
    public bool fullscreen { get; private set; }

    /// <summary>Frames a second the window aims for: 30, 60, 120, or 0 for no cap.</summary>
    public int frameRateCap { get; private set; }
    public bool vsync { get; private set; }
    public bool cameraShake { get; private set; }

    /// <summary>The speed lines and motion blur of a boost.</summary>
    public bool speedLines { get; private set; }

    /// <summary>Smooth edges for the next window; null until the player chooses (the window decides from the GPU).</summary>
    public bool? smoothEdges { get; private set; }

    /// <summary>The world's settings, read from its store the first time and applied to it.</summary>
    public static GameSettings Of(World world)
    {
        var settings = s_settings.Get(world);
        if (settings != null) return settings;
        settings = new GameSettings(world);
        s_settings.Set(world, settings);
        settings.Apply();
        return settings;
    }

    public void SetMusicVolume(float value) => Change(MusicVolumeKey, () => musicVolume = Clamp(value), () => _world.Prefs.SetFloat(MusicVolumeKey, musicVolume));
    public void SetEffectsVolume(float value) => Change(EffectsVolumeKey, () => effectsVolume = Clamp(value), () => _world.Prefs.SetFloat(EffectsVolumeKey, effectsVolume));
    public void SetFullscreen(bool value) => Change(FullscreenKey, () => fullscreen = value, () => StoreFlag(FullscreenKey, fullscreen));
    public void SetVsync(bool value) => Change(VsyncKey, () => vsync = value, () => StoreFlag(VsyncKey, vsync));
    public void SetCameraShake(bool value) => Change(CameraShakeKey, () => cameraShake = value, () => StoreFlag(CameraShakeKey, cameraShake));
    public void SetSpeedLines(bool value) => Change(SpeedLinesKey, () => speedLines = value, () => StoreFlag(SpeedLinesKey, speedLines));
    public void SetSmoothEdges(bool value) => Change(SmoothEdgesKey, () => smoothEdges = value, () => StoreFlag(SmoothEdgesKey, value));

    /// <summary>Sets the cap; a value that is not one of <see cref="FrameRateCaps"/> is refused and changes nothing.</summary>
    public bool SetFrameRateCap(int value)
    {
        if (Array.IndexOf(FrameRateCaps, value) < 0) return false;
        Change(FrameRateCapKey, () => frameRateCap = value, () => _world.Prefs.SetInt(FrameRateCapKey, frameRateCap));
        return true;
    }

    /// <summary>The cap after <see cref="frameRateCap"/> in the popup's cycle (unlimited wraps to 30).</summary>
    public int NextFrameRateCap()
    {
        int i = Array.IndexOf(FrameRateCaps, frameRateCap);
        return FrameRateCaps[(i + 1) % FrameRateCaps.Length];
    }

    /// <summary>Fullscreen for this run only (the command line): applied, never stored.</summary>
    public void ForceFullscreen(bool value) => Force(FullscreenKey, () => fullscreen = value);

    /// <summary>Smooth edges for this run only (the command line): applied, never stored.</summary>
    public void ForceSmoothEdges(bool value) => Force(SmoothEdgesKey, () => smoothEdges = value);

    /// <summary>Whether a setting holds a value the command line forced for this run.</summary>
    public bool IsForced(string key) => _forced.Contains(key);

    /// <summary>Puts every setting on the world: the mixer, the window's display choices and the camera switches.</summary>
    public void Apply()
    {
        _world.AudioMixer.musicVolume = musicVolume;
        _world.AudioMixer.effectsVolume = effectsVolume;
        var display = _world.Display;
        display.fullscreen = fullscreen;
        display.vsync = vsync;
        display.frameRateCap = frameRateCap;
        display.smoothEdges = smoothEdges;
        _world.Cameras.shakeEnabled = cameraShake;
        _world.Cameras.motionBlurEnabled = speedLines;
    }

    private void Change(string key, Action set, Action store)
    {
        set();
        // The player chose this one by hand: from now on it is theirs, and kept.
        _forced.Remove(key);
        store();
        Apply();
    }

    private void Force(string key, Action set)
    {
        set();
        _forced.Add(key);
        Apply();
    }

    private void StoreFlag(string key, bool value) => _world.Prefs.SetInt(key, value ? 1 : 0);

    private static float Volume(IPreferenceStore prefs, string key) => Clamp(prefs.GetFloat(key, 1f));

    private static float Clamp(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
}
