using System.Text.Json;
using System.Text.Json.Serialization;

namespace Chute.Game.Content.Levels;

/// <summary>
/// The level file's reading code, generated at build time with the settings every content file is read with (comments
/// and trailing commas allowed, unknown fields refused): the game reads all its levels before the first frame.
/// </summary>
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(LevelFile))]
internal sealed partial class LevelJson : JsonSerializerContext;
