/*
 * Checks the skin catalogue in two ways: the shipped file must keep a set of rules on names,
 * models, pictures and prices, and short JSON texts must be read or refused as stated. Most
 * refusal cases take the text in Valid, swap one fragment and pass the result to
 * SkinCatalogue.Parse, so the refusal can be put down to that fragment. A refusal is expected as a
 * SkinCatalogueException whose message begins with the file name. The tests work on plain tables
 * and need no game world.
 */
using Chute.Game.Content.Skins;
using Chute.Game.Core;

namespace Chute.Game.Tests.Shop;

public class SkinCatalogueTests
{
    [Fact]
    public void The_shipped_catalogue_holds_at_least_13_unique_buildable_skins_with_a_free_default()
    {
        var table = SkinCatalogue.Load(SkinCatalogue.DefaultPath);

        // The upper limit is UnlockManager.MaxCount because a skin past the last unlock flag could
        // not be recorded as owned.
        Assert.InRange(table.Count, 13, UnlockManager.MaxCount);
        Assert.Equal(0, table.GeSkinInfoAtIndex(0).money);
        // Ordinal sets compare exactly, as FindInfoWithName does, so two names that differ only in
        // case would pass.
        var names = new HashSet<string>(StringComparer.Ordinal);
        var looks = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < table.Count; i++)
        {
            var info = table.GeSkinInfoAtIndex(i);
            // HashSet.Add returns false for a value already present, so adding a name is also the
            // test for a repeat.
            Assert.True(names.Add(info.name), $"'{info.name}' appears twice");
            Assert.True(info.prefab != null && SkinModels.IsKnown(info.prefab), $"{info.name} has a model");
            Assert.True(looks.Add(info.prefab!), $"{info.name} shares its model with another skin");
            Assert.False(string.IsNullOrEmpty(info.buttonTexture), $"{info.name} has a shop picture");
            // Index 0 is the default skin, already required to cost 0; a later one priced 0 would
            // fail here.
            if (i > 0) Assert.True(info.money > 0, $"{info.name} is for sale");
        }
        Assert.Contains(table.skinsInfos, s => s.isAd);
        // Two reads must give the same object, so users of Default share one table and a change
        // made to it reaches them all.
        Assert.Same(SkinCatalogue.Default, SkinCatalogue.Default);
    }

    [Fact]
    public void Finding_by_name_is_exact_and_takes_the_lower_index_of_two_equal_names()
    {
        // The table is built by hand because Parse refuses repeated names. The prices tell the two
        // Ducks apart: 10 means index 1 was found, 20 would mean index 2.
        var table = new SkinModeTable
        {
            skinsInfos =
            [
                new SkinModeInfo { name = "Sled", money = 0 },
                new SkinModeInfo { name = "Duck", money = 10 },
                new SkinModeInfo { name = "Duck", money = 20 },
            ],
        };

        Assert.Equal(10, table.FindInfoWithName("Duck")!.money);
        Assert.Null(table.FindInfoWithName("duck"));
        Assert.Null(table.FindInfoWithName("Rocket"));
        Assert.Same(table.skinsInfos[2], table.GeSkinInfoAtIndex(2));
    }

    /// <summary>
    /// Replace changes all occurrences, so a fragment named in the cases below must occur only once
    /// here. The first skin leaves out buttonTexture and isAd, which shows that both are optional.
    /// </summary>
    private const string Valid = """
        {
          "version": 1,
          "skins": [
            { "name": "Classic Sled", "prefab": "ClassicSled", "money": 0, "showpos": [0, 1, 2] },
            { "name": "Rubber Duck", "prefab": "RubberDuck", "buttonTexture": "skins/duck", "money": 800, "isAd": true }
          ]
        }
        """;

    [Fact]
    public void A_small_catalogue_reads_every_field()
    {
        var table = SkinCatalogue.Parse(Valid, "t.json");

        Assert.Equal(2, table.Count);
        var duck = table.GeSkinInfoAtIndex(1);
        Assert.Equal(("Rubber Duck", "RubberDuck", "skins/duck", 800, true), (duck.name, duck.prefab, duck.buttonTexture, duck.money, duck.isAd));
        Assert.Equal(new System.Numerics.Vector3(0, 1, 2), table.GeSkinInfoAtIndex(0).showpos);
        Assert.Null(table.GeSkinInfoAtIndex(0).buttonTexture);
    }

    /// <summary>
    /// The misspelt isAdd is refused like a price of the wrong type, so an unknown field is an
    /// error and is not skipped.
    /// </summary>
    [Theory]
    [InlineData("\"version\": 1", "\"version\": 3", "has version 3; this game reads version 1")]
    [InlineData("\"name\": \"Rubber Duck\"", "\"name\": \"Classic Sled\"", "skins[1].name 'Classic Sled' repeats skins[0]; names must be unique")]
    [InlineData("\"name\": \"Rubber Duck\"", "\"name\": \"\"", "skins[1].name is empty")]
    [InlineData("\"name\": \"Rubber Duck\"", "\"name\": \"Rubber Duck \"", "skins[1].name 'Rubber Duck ' starts or ends with spaces")]
    [InlineData("\"money\": 800", "\"money\": -5", "skins[1].money is -5; a price must be 0 or more")]
    [InlineData("\"money\": 0", "\"money\": 100", "skins[0] ('Classic Sled') costs 100; the default skin every player wears must be free")]
    [InlineData("\"prefab\": \"RubberDuck\"", "\"prefab\": \"RubberDuk\"", "skins[1].prefab 'RubberDuk' names no skin model")]
    [InlineData("\"showpos\": [0, 1, 2]", "\"showpos\": [0, 1]", "skins[0].showpos must be [x, y, z]")]
    [InlineData("\"isAd\": true", "\"isAdd\": true", "is not a valid skin catalogue")]
    [InlineData("\"money\": 800", "\"money\": \"lots\"", "is not a valid skin catalogue")]
    public void A_bad_catalogue_is_refused_with_one_message_naming_the_file_and_the_problem(string find, string replace, string problem)
    {
        // If Valid is edited and the fragment disappears, Replace changes nothing and Parse
        // succeeds; this line then reports the real cause.
        Assert.Contains(find, Valid);
        var e = Assert.Throws<SkinCatalogueException>(() => SkinCatalogue.Parse(Valid.Replace(find, replace), "skins.json"));
        Assert.StartsWith("skins.json: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// A missing skins list is treated as an empty one, while the JSON value null yields no
    /// catalogue at all and has its own message.
    /// </summary>
    [Theory]
    [InlineData("""{ "version": 1, "skins": [] }""", "has no skins")]
    [InlineData("""{ "version": 1 }""", "has no skins")]
    [InlineData("null", "is empty")]
    [InlineData("{ \"version\": 1, \"skins\": [", "is not a valid skin catalogue")]
    public void An_empty_or_cut_off_catalogue_is_refused(string json, string problem)
    {
        var e = Assert.Throws<SkinCatalogueException>(() => SkinCatalogue.Parse(json, "skins.json"));
        Assert.StartsWith("skins.json: " + problem, e.Message);
    }

    [Fact]
    public void More_skins_than_unlock_flags_are_refused_and_a_missing_file_is_named()
    {
        // Names S0 to S40 are unique and only S0 is free, so the count, 41 against 40, is the rule
        // under test.
        var rows = string.Join(", ", Enumerable.Range(0, 41).Select(i => $$"""{ "name": "S{{i}}", "money": {{(i == 0 ? 0 : 5)}} }"""));
        var e = Assert.Throws<SkinCatalogueException>(() => SkinCatalogue.Parse($$"""{ "version": 1, "skins": [{{rows}}] }""", "big.json"));
        Assert.Equal("big.json: holds 41 skins; at most 40 can be unlocked", e.Message);

        // The folder does not exist, and the message is expected to start with the bare file name,
        // not the full path.
        var missing = Assert.Throws<SkinCatalogueException>(() => SkinCatalogue.Load(Path.Combine(Path.GetTempPath(), "no-such-dir-chute", "skins.json")));
        Assert.StartsWith("skins.json: cannot be read", missing.Message);
    }
}
