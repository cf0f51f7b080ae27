using Chute.Engine.Audio;
using Chute.Engine.Core;
using Chute.Game.Content.Sounds;

namespace Chute.Game.Scenes.Sandbox;

/// <summary>
/// The game's sounds for the sandbox and a source to play them. It lives on an object kept across loads, so the
/// synthesiser runs once however often the two sandboxes swap.
/// </summary>
public sealed class SandboxSounds : Component
{
    public const string ObjectName = "Sandbox Sounds";

    private AudioSource? _source;

    public GameSounds Sounds { get; private set; } = null!;

    /// <summary>The kept sounds object, made the first time a sandbox is built.</summary>
    public static SandboxSounds FindOrCreate(World world)
    {
        var existing = world.Find(ObjectName)?.GetComponent<SandboxSounds>();
        if (existing != null) return existing;
        var obj = world.CreateObject(ObjectName);
        var sounds = obj.AddComponent<SandboxSounds>();
        sounds.Sounds = new GameSounds();
        sounds._source = obj.AddComponent<AudioSource>();
        sounds._source.channel = AudioChannel.Effects;
        world.DontDestroyOnLoad(obj);
        return sounds;
    }

    public void PlayClick() => _source?.PlayOneShot(Sounds.ButtonClick);
}
