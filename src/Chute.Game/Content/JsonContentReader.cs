using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Chute.Game.Content;

/// <summary>
/// Loads, parses and checks one kind of JSON content file (levels, the skin catalogue). Files may carry comments and
/// trailing commas; a field the type does not know is refused, so a misspelt name never passes silently. Every
/// problem (unreadable file, bad JSON, empty file, a failed check) becomes one exception of the content's own kind
/// naming the file.
/// </summary>
/// <param name="kind">What the file is, for the message of a file that does not parse ("level", "skin catalogue").</param>
/// <param name="error">Makes the content's exception from the file's name and the problem.</param>
/// <param name="check">Checks a parsed file (and may note its source on it); throws through <paramref name="error"/>.</param>
/// <param name="typeInfo">
/// The content's generated reading code, where it has some (made at build time, it spares the start-up the
/// reflection that works the layout out on first use); null reads by reflection.
/// </param>
public sealed class JsonContentReader<T>(string kind, Func<string, string, Exception> error, Action<T, string> check,
    JsonTypeInfo<T>? typeInfo = null)
    where T : class
{
    /// <summary>What every content file may hold; generated reading code carries the same settings.</summary>
    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    public T Load(string path)
    {
        string source = Path.GetFileName(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw error(source, $"cannot be read ({e.Message})");
        }
        return Parse(text, source);
    }

    public T Parse(string json, string source)
    {
        T? value;
        try
        {
            value = typeInfo != null ? JsonSerializer.Deserialize(json, typeInfo) : JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (JsonException e)
        {
            throw error(source, $"is not a valid {kind} ({e.Message})");
        }
        if (value == null) throw error(source, "is empty");
        check(value, source);
        return value;
    }
}
