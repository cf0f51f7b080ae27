using Chute.Engine.Audio;

namespace Chute.Game.Content.Sounds;

/// <summary>
/// Every sound of the game, made by <see cref="Synth"/> when the catalogue is built (no sound files ship with the game).
/// Effects are short mono clips; <see cref="Music"/> (the race) and <see cref="MenuMusic"/> are four-bar tunes that loop
/// without a seam. The clips never change once built, so every world of a run shares <see cref="Shared"/>.
/// </summary>
public sealed class GameSounds
{
    public const float MusicTempo = 120f;
    public const int MusicBars = 4;

    private static readonly Lazy<GameSounds> s_shared = new(() => new GameSounds());

    private readonly Lazy<AudioClip> _menuMusic;

    /// <summary>The catalogue at the default rate, made the first time it is asked for.</summary>
    public static GameSounds Shared => s_shared.Value;

    public GameSounds(int sampleRate = Synth.DefaultSampleRate)
    {
        SampleRate = sampleRate;
        CoinPickup = MakeCoinPickup();
        BoostWhoosh = MakeBoostWhoosh();
        WingFlap = MakeWingFlap();
        LandingThud = MakeLandingThud();
        BumperBoing = MakeBumperBoing();
        ButtonClick = MakeButtonClick();
        CountdownBeep = MakeBeep("CountdownBeep", 880f, 0.15f);
        CountdownGo = MakeBeep("CountdownGo", 1320f, 0.4f);
        WinJingle = MakeWinJingle();
        FailSting = MakeFailSting();
        ObstacleCrash = MakeObstacleCrash();
        RampSpring = MakeRampSpring();
        Music = MakeMusic();
        _menuMusic = new(MakeMenuMusic);
    }

    public int SampleRate { get; }

    public AudioClip CoinPickup { get; }
    public AudioClip BoostWhoosh { get; }

    /// <summary>The wings snapping open at take-off.</summary>
    public AudioClip WingFlap { get; }

    public AudioClip LandingThud { get; }
    public AudioClip BumperBoing { get; }
    public AudioClip ButtonClick { get; }
    public AudioClip CountdownBeep { get; }
    public AudioClip CountdownGo { get; }
    public AudioClip WinJingle { get; }
    public AudioClip FailSting { get; }

    /// <summary>A racer running into an obstacle or a road block: a crunch with a low knock under it.</summary>
    public AudioClip ObstacleCrash { get; }

    /// <summary>A ramp throwing a racer up: a spring that twangs upward with air rushing past.</summary>
    public AudioClip RampSpring { get; }

    /// <summary>The race tune: four bars at 120 beats a minute, made to be played with looping on.</summary>
    public AudioClip Music { get; }

    /// <summary>
    /// The menu tune: as long as the race tune, softer and slower-moving, also made to loop. Made the first time it is
    /// asked for: only the main menu plays it, a launch goes straight to a level, and its samples are a third of all
    /// the sounds' bytes.
    /// </summary>
    public AudioClip MenuMusic => _menuMusic.Value;

    internal bool MenuMusicMade => _menuMusic.IsValueCreated;

    /// <summary>Every clip (the menu tune is made if it was not yet).</summary>
    public IReadOnlyList<AudioClip> All =>
        [CoinPickup, BoostWhoosh, WingFlap, LandingThud, BumperBoing, ButtonClick, CountdownBeep, CountdownGo, WinJingle, FailSting,
            ObstacleCrash, RampSpring, Music, MenuMusic];

    /// <summary>The length of <see cref="Music"/>: bars of four beats at <see cref="MusicTempo"/>.</summary>
    public static float MusicSeconds => MusicBars * 4 * 60f / MusicTempo;

    private Synth New(float seconds) => new(seconds, SampleRate);

    private AudioClip MakeCoinPickup()
    {
        // Two bright steps up: the classic "got it".
        var s = New(0.4f);
        var env = new Envelope(0.002f, 0.05f, 0.6f, 0.12f);
        s.AddTone(Waveform.Square, 0f, 0.06f, Synth.NoteFrequency(83), 0.25f, env);
        s.AddTone(Waveform.Square, 0.06f, 0.18f, Synth.NoteFrequency(88), 0.25f, env);
        s.AddTone(Waveform.Sine, 0.06f, 0.18f, Synth.NoteFrequency(100), 0.2f, env);
        s.Normalize(0.7f);
        return s.ToClip("CoinPickup");
    }

    private AudioClip MakeBoostWhoosh()
    {
        var s = New(0.8f);
        s.AddNoise(0f, 0.55f, 0.9f, new Envelope(0.15f, 0.2f, 0.6f, 0.25f), brightness: 0.03f, endBrightness: 0.5f, seed: 11);
        s.AddTone(Waveform.Saw, 0f, 0.6f, 140f, 0.12f, new Envelope(0.1f, 0.2f, 0.5f, 0.2f), endFrequency: 560f);
        s.Normalize(0.75f);
        return s.ToClip("BoostWhoosh");
    }

    private AudioClip MakeWingFlap()
    {
        // Two soft whumps of cloth and air, the second a touch lower.
        var s = New(0.35f);
        var flap = new Envelope(0.004f, 0.06f, 0f, 0.03f);
        s.AddNoise(0f, 0.07f, 1f, flap, brightness: 0.12f, endBrightness: 0.04f, seed: 21);
        s.AddNoise(0.13f, 0.09f, 0.9f, flap, brightness: 0.09f, endBrightness: 0.03f, seed: 22);
        s.AddTone(Waveform.Sine, 0f, 0.08f, 160f, 0.3f, flap, endFrequency: 90f);
        s.Normalize(0.7f);
        return s.ToClip("WingFlap");
    }

    private AudioClip MakeLandingThud()
    {
        var s = New(0.4f);
        s.AddTone(Waveform.Sine, 0f, 0.22f, 120f, 0.9f, new Envelope(0.002f, 0.2f, 0f, 0.1f), endFrequency: 45f);
        s.AddNoise(0f, 0.08f, 0.5f, new Envelope(0.001f, 0.08f, 0f, 0.04f), brightness: 0.08f, seed: 31);
        s.Normalize(0.85f);
        return s.ToClip("LandingThud");
    }

    private AudioClip MakeBumperBoing()
    {
        var s = New(0.5f);
        s.AddTone(Waveform.Sine, 0f, 0.35f, 190f, 0.8f, new Envelope(0.003f, 0.3f, 0.2f, 0.12f),
            endFrequency: 380f, vibratoHz: 14f, vibratoDepth: 0.12f);
        s.AddTone(Waveform.Triangle, 0f, 0.35f, 380f, 0.15f, new Envelope(0.003f, 0.2f, 0f, 0.1f), endFrequency: 760f);
        s.Normalize(0.75f);
        return s.ToClip("BumperBoing");
    }

    private AudioClip MakeButtonClick()
    {
        var s = New(0.05f);
        s.AddTone(Waveform.Square, 0f, 0.012f, 1800f, 0.3f, new Envelope(0.0005f, 0.01f, 0f, 0.004f));
        s.AddNoise(0f, 0.008f, 0.4f, new Envelope(0.0005f, 0.008f, 0f, 0.003f), brightness: 0.6f, seed: 41);
        s.Normalize(0.5f);
        return s.ToClip("ButtonClick");
    }

    private AudioClip MakeBeep(string name, float frequency, float seconds)
    {
        var s = New(seconds + 0.05f);
        var env = new Envelope(0.004f, 0.03f, 0.8f, 0.04f);
        // Mostly sine with a little square for edge: a held square at full level would shout over the race.
        s.AddTone(Waveform.Square, 0f, seconds, frequency, 0.15f, env);
        s.AddTone(Waveform.Sine, 0f, seconds, frequency, 0.5f, env);
        s.Normalize(0.5f);
        return s.ToClip(name);
    }

    private AudioClip MakeWinJingle()
    {
        var s = New(1.4f);
        ReadOnlySpan<int> arpeggio = [72, 76, 79, 84];
        for (int i = 0; i < arpeggio.Length; i++)
        {
            float f = Synth.NoteFrequency(arpeggio[i]);
            s.AddTone(Waveform.Square, i * 0.1f, 0.08f, f, 0.15f, Envelope.Pluck);
            s.AddTone(Waveform.Triangle, i * 0.1f, 0.08f, f, 0.35f, Envelope.Pluck);
        }
        var held = new Envelope(0.01f, 0.2f, 0.6f, 0.45f);
        foreach (int note in (ReadOnlySpan<int>)[84, 88, 91])
            s.AddTone(Waveform.Triangle, 0.42f, 0.5f, Synth.NoteFrequency(note), 0.3f, held, vibratoHz: 6f, vibratoDepth: 0.006f);
        s.Normalize(0.75f);
        return s.ToClip("WinJingle");
    }

    private AudioClip MakeFailSting()
    {
        var s = New(1.5f);
        ReadOnlySpan<int> descent = [67, 66, 65];
        for (int i = 0; i < descent.Length; i++)
            s.AddTone(Waveform.Saw, i * 0.22f, 0.18f, Synth.NoteFrequency(descent[i]), 0.2f, Envelope.Organ);
        s.AddTone(Waveform.Saw, 0.66f, 0.5f, Synth.NoteFrequency(64), 0.2f, new Envelope(0.01f, 0.1f, 0.8f, 0.3f),
            endFrequency: Synth.NoteFrequency(62), vibratoHz: 5f, vibratoDepth: 0.02f);
        s.AddTone(Waveform.Triangle, 0.66f, 0.5f, Synth.NoteFrequency(40), 0.4f, new Envelope(0.01f, 0.1f, 0.8f, 0.3f));
        s.Normalize(0.7f);
        return s.ToClip("FailSting");
    }

    private AudioClip MakeObstacleCrash()
    {
        var s = New(0.6f);
        s.AddNoise(0f, 0.12f, 1f, new Envelope(0.001f, 0.1f, 0.2f, 0.15f), brightness: 0.7f, endBrightness: 0.05f, seed: 51);
        s.AddTone(Waveform.Sine, 0f, 0.2f, 95f, 0.9f, new Envelope(0.002f, 0.18f, 0f, 0.1f), endFrequency: 38f);
        s.AddTone(Waveform.Square, 0.02f, 0.06f, 310f, 0.15f, new Envelope(0.001f, 0.05f, 0f, 0.05f), endFrequency: 150f);
        s.Normalize(0.85f);
        return s.ToClip("ObstacleCrash");
    }

    private AudioClip MakeRampSpring()
    {
        var s = New(0.7f);
        s.AddTone(Waveform.Triangle, 0f, 0.4f, 220f, 0.6f, new Envelope(0.003f, 0.3f, 0.3f, 0.15f),
            endFrequency: 990f, vibratoHz: 18f, vibratoDepth: 0.05f);
        s.AddNoise(0.05f, 0.45f, 0.5f, new Envelope(0.1f, 0.2f, 0.5f, 0.15f), brightness: 0.05f, endBrightness: 0.4f, seed: 61);
        s.Normalize(0.75f);
        return s.ToClip("RampSpring");
    }

    private AudioClip MakeMenuMusic()
    {
        const float beat = 60f / MusicTempo;
        // F, D minor, B flat, C: a lead in quarters over held chords; the C leads back to the first F.
        ReadOnlySpan<int> lead = [77, 76, 72, 69, 74, 72, 69, 65, 70, 69, 65, 62, 72, 74, 76, 72];
        ReadOnlySpan<int> chords = [53, 57, 60, 50, 53, 57, 46, 50, 53, 48, 52, 55];

        var s = new Synth(MusicSeconds, SampleRate) { Wrap = true };
        var leadEnvelope = new Envelope(0.02f, 0.2f, 0.5f, 0.2f);
        for (int i = 0; i < lead.Length; i++)
            s.AddTone(Waveform.Sine, i * beat, beat * 0.9f, Synth.NoteFrequency(lead[i]), 0.35f, leadEnvelope, vibratoHz: 5f, vibratoDepth: 0.004f);
        var pad = new Envelope(0.15f, 0.3f, 0.7f, 0.3f);
        for (int bar = 0; bar < MusicBars; bar++)
            for (int n = 0; n < 3; n++)
                s.AddTone(Waveform.Triangle, bar * 4 * beat, 4 * beat - 0.3f, Synth.NoteFrequency(chords[bar * 3 + n]), 0.18f, pad);
        s.Normalize(0.6f);
        return s.ToClip("MenuMusic", loop: true);
    }

    private AudioClip MakeMusic()
    {
        const float eighth = 30f / MusicTempo;
        const float beat = 60f / MusicTempo;
        // C, A minor, F, G: a bright lead in eighths over a walking bass; the final G leads back to the first C.
        ReadOnlySpan<int> lead =
        [
            72, 76, 79, 76, 72, 76, 79, 84,
            69, 72, 76, 72, 69, 72, 76, 81,
            65, 69, 72, 69, 77, 76, 74, 72,
            67, 71, 74, 79, 77, 74, 71, 67,
        ];
        ReadOnlySpan<int> bass = [48, 48, 43, 48, 45, 45, 40, 45, 41, 41, 48, 41, 43, 43, 50, 43];

        // Wrapping carries each tail across the end into the start, so the loop point is inaudible.
        var s = new Synth(MusicSeconds, SampleRate) { Wrap = true };
        var leadEnvelope = new Envelope(0.005f, 0.08f, 0.55f, 0.08f);
        for (int i = 0; i < lead.Length; i++)
        {
            float f = Synth.NoteFrequency(lead[i]);
            s.AddTone(Waveform.Triangle, i * eighth, eighth * 0.8f, f, 0.35f, leadEnvelope);
            s.AddTone(Waveform.Sine, i * eighth, eighth * 0.8f, f * 2f, 0.08f, leadEnvelope);
        }
        var bassEnvelope = new Envelope(0.008f, 0.15f, 0.5f, 0.1f);
        for (int i = 0; i < bass.Length; i++)
            s.AddTone(Waveform.Triangle, i * beat, beat * 0.85f, Synth.NoteFrequency(bass[i]), 0.4f, bassEnvelope);
        var kick = new Envelope(0.002f, 0.12f, 0f, 0.05f);
        for (int i = 0; i < MusicBars * 4; i += 2)
            s.AddTone(Waveform.Sine, i * beat, 0.12f, 110f, 0.5f, kick, endFrequency: 45f);
        s.Normalize(0.7f);
        return s.ToClip("Music", loop: true);
    }
}
