/*
 * Runs the same bad inputs through the level loader and the skin catalogue and compares the error
 * messages. The kind string picks the loader in Load and Parse and the expected exception type in
 * Read, so both kinds share one test body.
 */
using Chute.Game.Content.Levels;
using Chute.Game.Content.Skins;

namespace Chute.Game.Tests.Content;

/// <summary>Levels and the skin catalogue go through one reader: the same problems give each kind's own error, naming the file.</summary>
public sealed class ContentReaderTests
{
    [Theory]
    [InlineData("level")]
    [InlineData("skins")]
    public void A_missing_file_or_an_empty_one_fails_with_the_kind_s_own_error_naming_the_file(string kind)
    {
        // The folder does not exist either, so opening the path fails before any JSON is parsed.
        var missing = Path.Combine(Path.GetTempPath(), "chute-no-such-folder", "gone.json");
        var unreadable = Read(kind, () => Load(kind, missing));
        // Only the text before " (" is compared, since the detail in brackets may differ; a
        // message without that bracket makes the slice throw and the test fail.
        Assert.Equal("gone.json: cannot be read", unreadable.Message[..unreadable.Message.IndexOf(" (", StringComparison.Ordinal)]);

        // The JSON literal null is valid but yields no object, which has to be reported as an
        // empty file.
        var empty = Read(kind, () => Parse(kind, "null", "blank.json"));
        Assert.Equal("blank.json: is empty", empty.Message);
    }

    private static void Load(string kind, string path)
    {
        if (kind == "level") LevelFiles.Load(path);
        else SkinCatalogue.Load(path);
    }

    private static void Parse(string kind, string json, string source)
    {
        if (kind == "level") LevelFiles.Parse(json, source);
        else SkinCatalogue.Parse(json, source);
    }

    /// <summary>
    /// Assert.Throws accepts the exact type only, so a shared base exception or the other kind's
    /// error fails here.
    /// </summary>
    private static Exception Read(string kind, Action read) =>
        kind == "level" ? Assert.Throws<LevelFormatException>(read) : Assert.Throws<SkinCatalogueException>(read);
}
