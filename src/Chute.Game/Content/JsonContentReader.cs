using System.Text.Json;
using System.Text.Json.Serialization;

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
public sealed class JsonContentReader<T>(string kind, Func<string, string, Exception> error, Action<T, string> check)
    where T : class
{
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
            value = JsonSerializer.Deserialize<T>(json, Options);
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
