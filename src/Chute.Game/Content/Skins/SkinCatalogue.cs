using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Chute.Game.Core;

namespace Chute.Game.Content.Skins;

/// <summary>
/// Reads the skin catalogue from its data file. Every problem becomes one <see cref="SkinCatalogueException"/> that
/// names the file, so a broken catalogue is caught at start-up instead of as an invisible racer mid-race.
/// </summary>
public static partial class SkinCatalogue
{
    public const int CurrentVersion = 1;

    private static readonly JsonContentReader<CatalogueFile> Reader = new(
        "skin catalogue", (source, problem) => new SkinCatalogueException(source, problem), Validate, CatalogueJson.Default.CatalogueFile);

    private static readonly Lazy<SkinModeTable> Shipped = new(() => Load(DefaultPath));

    /// <summary>Where the game ships its catalogue.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "Content", "Skins", "skins.json");

    /// <summary>
    /// The shipped catalogue, read once and shared by reference by every holder that shows skins. Treat it as read-only:
    /// the skin index of every save points into it.
    /// </summary>
    public static SkinModeTable Default => Shipped.Value;

    public static SkinModeTable Load(string path) => ToTable(Reader.Load(path));

    public static SkinModeTable Parse(string json, string source) => ToTable(Reader.Parse(json, source));

    private static SkinModeTable ToTable(CatalogueFile file)
    {
        var table = new SkinModeTable();
        foreach (var row in file.skins!)
        {
            table.skinsInfos.Add(new SkinModeInfo
            {
                name = row!.name!,
                buttonTexture = row.buttonTexture,
                prefab = row.prefab,
                money = row.money,
                isAd = row.isAd,
                showpos = row.showpos is { } p ? new Vector3(p[0], p[1], p[2]) : Vector3.Zero,
            });
        }
        return table;
    }

    private static void Validate(CatalogueFile file, string source)
    {
        void Fail(string problem) => throw new SkinCatalogueException(source, problem);

        if (file.version != CurrentVersion) Fail($"has version {file.version}; this game reads version {CurrentVersion}");
        if (file.skins == null || file.skins.Count == 0) Fail("has no skins; entry 0 must be the free default skin");
        var skins = file.skins!;
        // Unlock flags exist for 40 skins only; a longer list would sell skins that can never count as bought.
        if (skins.Count > UnlockManager.MaxCount) Fail($"holds {skins.Count} skins; at most {UnlockManager.MaxCount} can be unlocked");

        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < skins.Count; i++)
        {
            var s = skins[i];
            string at = $"skins[{i}]";
            if (s == null) Fail($"{at} is null");
            if (string.IsNullOrWhiteSpace(s!.name)) Fail($"{at}.name is empty");
            if (s.name!.Trim() != s.name) Fail($"{at}.name '{s.name}' starts or ends with spaces; models are found by the exact name");
            if (!seen.TryAdd(s.name, i)) Fail($"{at}.name '{s.name}' repeats skins[{seen[s.name]}]; names must be unique");
            if (s.money < 0) Fail($"{at}.money is {s.money}; a price must be 0 or more");
            if (s.prefab != null && !SkinModels.IsKnown(s.prefab)) Fail($"{at}.prefab '{s.prefab}' names no skin model");
            if (s.showpos != null && (s.showpos.Length != 3 || !float.IsFinite(s.showpos[0]) || !float.IsFinite(s.showpos[1]) || !float.IsFinite(s.showpos[2])))
                Fail($"{at}.showpos must be [x, y, z] with finite numbers");
        }
        var first = skins[0]!;
        if (first.money != 0) Fail($"skins[0] ('{first.name}') costs {first.money}; the default skin every player wears must be free");
    }

    /// <summary>The catalogue's reading code, generated at build time with the settings of every content file.</summary>
    [JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
    [JsonSerializable(typeof(CatalogueFile))]
    private sealed partial class CatalogueJson : JsonSerializerContext;

    private sealed class CatalogueFile
    {
        public int version { get; set; }

        /// <summary>Why the catalogue is ordered as it is (read by people, not by the game).</summary>
        public string notes { get; set; } = "";

        public List<CatalogueRow?>? skins { get; set; }
    }

    private sealed class CatalogueRow
    {
        public string? name { get; set; }
        public string? prefab { get; set; }
        public string? buttonTexture { get; set; }
        public int money { get; set; }
        public bool isAd { get; set; }
        public float[]? showpos { get; set; }
    }
}

/// <summary>A skin catalogue file that cannot be used, with the file's name and the one problem found.</summary>
public sealed class SkinCatalogueException(string source, string problem) : Exception($"{source}: {problem}")
{
    public string FileName { get; } = source;
    public string Problem { get; } = problem;
}
