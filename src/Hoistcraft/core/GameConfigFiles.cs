/*
 * Turns JSON files under the assets folder into GameConfig objects and reports what is wrong with
 * them. LoadVariantList reads the list and calls LoadVariant for each name, which calls
 * LoadLevelList when the variant names a level list; these three get their document from ReadJson
 * and dispose it after copying the values out. Loading mistakes go through Problem, which logs
 * them and also adds them to the optional problems list handed down the calls. Validate runs the
 * same loading with such a list, then checks the loaded variants against the build's scene names.
 * No state is kept between calls, so each call reads the files again.
 */
using System.Text.Json;
using Hoistcraft.Engine.Platform;

namespace Hoistcraft;

/// <summary>
/// Reads configuration variants and level lists from the assets' config folder:
/// <c>config/variants.json</c> = <c>{"variants": ["Test_A_false", ...]}</c> (the first is the default),
/// <c>config/variants/NAME.json</c> = one variant, <c>config/levels/NAME.json</c> = <c>{"levelNames": [...]}</c>.
/// A broken file is logged with its path and the variant or list is left out or left empty.
/// </summary>
public static class GameConfigFiles
{
    public const string DefaultVariantList = "config/variants.json";

    private static string Full(string relative) => Path.Combine(Application.AssetsPath, relative);

    /// <summary>The variants named by the list file, in its order; unreadable ones are logged and skipped.</summary>
    public static List<GameConfig> LoadVariantList(string relativePath = DefaultVariantList, List<string>? problems = null)
    {
        var result = new List<GameConfig>();
        var root = ReadJson(relativePath, problems);
        // Null means ReadJson has already reported the cause, so the caller just gets an empty
        // list, not null.
        if (root is not { } doc) return result;
        using (doc)
        {
            // The object test must come first, because TryGetProperty throws on an element of
            // another kind, such as a file that holds only [].
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("variants", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                Problem(problems, $"Configuration: '{relativePath}' needs a \"variants\" array of variant names.");
                return result;
            }
            foreach (var entry in list.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(entry.GetString()))
                {
                    Problem(problems, $"Configuration: '{relativePath}' has a variant entry that is not a name: {entry.GetRawText()}.");
                    continue;
                }
                var config = LoadVariant(entry.GetString()!, problems);
                // A variant that fails to load leaves no gap, so the next readable one moves up:
                // for ["X", "Test_A_false"] with a broken X, Test_A_false lands at index 0, the
                // default's place.
                if (config != null) result.Add(config);
            }
        }
        return result;
    }

    /// <summary>The variant file <c>config/variants/NAME.json</c>, or null (logged) when missing or broken.</summary>
    public static GameConfig? LoadVariant(string name, List<string>? problems = null)
    {
        // Checked before the path is built, because the name becomes part of it: "../x" fails on
        // its dots and slash, and an empty name fails on its length.
        if (!IsPlainName(name))
        {
            Problem(problems, $"Configuration: '{name}' is not a valid variant name.");
            return null;
        }
        string path = $"config/variants/{name}.json";
        var root = ReadJson(path, problems);
        if (root is not { } doc) return null;
        using (doc)
        {
            var e = doc.RootElement;
            if (e.ValueKind != JsonValueKind.Object)
            {
                Problem(problems, $"Configuration: '{path}' is not a JSON object.");
                return null;
            }
            // The file's name serves as the variation until a "variation" field replaces it.
            // GetGameConfigVariation matches this value, not the file name.
            var config = new GameConfig { variation = name };
            // Fields are applied in file order, so when one is repeated the later valid value
            // wins; an absent field keeps GameConfig's default.
            foreach (var p in e.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "variation":
                        if (p.Value.ValueKind == JsonValueKind.String) config.variation = p.Value.GetString()!;
                        else Problem(problems, $"Configuration: '{path}' field \"variation\" must be a string.");
                        break;
                    // The current value is passed as the fallback, so a bad value changes nothing
                    // and the rest of the variant still loads.
                    case "grappleStrategy": config.grappleStrategy = ReadEnum(path, p, config.grappleStrategy, problems); break;
                    case "groupA": config.groupA = ReadEnum(path, p, config.groupA, problems); break;
                    case "groupB": config.groupB = ReadEnum(path, p, config.groupB, problems); break;
                    case "groupC": config.groupC = ReadEnum(path, p, config.groupC, problems); break;
                    case "groupD": config.groupD = ReadEnum(path, p, config.groupD, problems); break;
                    case "groupE": config.groupE = ReadEnum(path, p, config.groupE, problems); break;
                    case "levels":
                        // A null list does not reject the variant: it is returned with HasLevels
                        // false, and GameManager.Initialize stops the boot if that variant is the
                        // default.
                        if (p.Value.ValueKind == JsonValueKind.String) config.levels = LoadLevelList(p.Value.GetString()!, problems);
                        else Problem(problems, $"Configuration: '{path}' field \"levels\" must name a level list in config/levels.");
                        break;
                    default:
                        Problem(problems, $"Configuration: '{path}' has an unknown field \"{p.Name}\"; ignored.");
                        break;
                }
            }
            return config;
        }
    }

    /// <summary>The level list <c>config/levels/NAME.json</c>; null (logged) when missing or broken.</summary>
    public static LevelScenesSO? LoadLevelList(string name, List<string>? problems = null)
    {
        if (!IsPlainName(name))
        {
            Problem(problems, $"Configuration: '{name}' is not a valid level list name.");
            return null;
        }
        string path = $"config/levels/{name}.json";
        var root = ReadJson(path, problems);
        if (root is not { } doc) return null;
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("levelNames", out var names) || names.ValueKind != JsonValueKind.Array)
            {
                Problem(problems, $"Configuration: '{path}' needs a \"levelNames\" array of scene names.");
                return null;
            }
            var list = new LevelScenesSO { name = name };
            foreach (var n in names.EnumerateArray())
            {
                // Left-out entries close up and shift the numbering: ["a", 5, "b"] gives two
                // scenes, so level 2 plays "b". Repeated names are kept, as each position is a
                // level of its own.
                if (n.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(n.GetString())) list.levelNames.Add(n.GetString()!);
                else Problem(problems, $"Configuration: '{path}' has a level entry that is not a scene name: {n.GetRawText()}; left out.");
            }
            return list;
        }
    }

    private static void Problem(List<string>? problems, string message)
    {
        Log.Error(message);
        problems?.Add(message);
    }

    /// <summary>
    /// Every problem of the shipped configuration: unreadable files, unknown values, variants without
    /// levels, and level scenes missing from <paramref name="buildScenes"/>.
    /// </summary>
    public static List<string> Validate(IReadOnlyCollection<string> buildScenes)
    {
        var problems = new List<string>();
        var variants = LoadVariantList(DefaultVariantList, problems);
        // Findings made here go straight into the list and are not logged, unlike those raised
        // while loading.
        if (variants.Count == 0) problems.Add($"Configuration: '{DefaultVariantList}' gives no variants; the game cannot boot.");
        foreach (var v in variants)
        {
            if (!v.HasLevels) { problems.Add($"Configuration: variant '{v.variation}' has no level scenes."); continue; }
            // HasLevels has proved that levels is not null. Distinct gives one message per missing
            // scene even when the list plays it several times.
            foreach (var scene in v.levels!.levelNames.Where(n => !buildScenes.Contains(n)).Distinct())
                problems.Add($"Configuration: variant '{v.variation}' plays scene '{scene}', which is not in the build list.");
            // Playing the boot scene as a level would start the game over instead of a level.
            if (buildScenes.FirstOrDefault() is { } boot && v.levels.levelNames.Contains(boot))
                problems.Add($"Configuration: variant '{v.variation}' plays the boot scene '{boot}' as a level.");
        }
        // Variants that share a level list each read its file again, so one broken entry can be
        // reported more than once; Distinct merges the identical messages.
        return problems.Distinct().ToList();
    }

    /// <summary>
    /// Matching is case-sensitive, so "control" is refused. Enum.TryParse also accepts digits: "3"
    /// would become B_Control and pass IsDefined, which is why text that parses as an integer is
    /// turned down separately.
    /// </summary>
    private static T ReadEnum<T>(string path, JsonProperty p, T fallback, List<string>? problems) where T : struct, Enum
    {
        if (p.Value.ValueKind == JsonValueKind.String && Enum.TryParse<T>(p.Value.GetString(), false, out var v) && Enum.IsDefined(v)
            && !int.TryParse(p.Value.GetString(), out _))
            return v;
        Problem(problems, $"Configuration: '{path}' field \"{p.Name}\" has {p.Value.GetRawText()}, not one of {string.Join(", ", Enum.GetNames<T>())}; using {fallback}.");
        return fallback;
    }

    // Names become file names: no folders, no dots.
    private static bool IsPlainName(string name) =>
        name.Length > 0 && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-');

    /// <summary>
    /// The caller owns the returned document and must dispose it. Comments and trailing commas are
    /// allowed in the files. Malformed JSON, I/O errors and denied access become a reported null;
    /// other exceptions pass through.
    /// </summary>
    private static JsonDocument? ReadJson(string relativePath, List<string>? problems)
    {
        string full = Full(relativePath);
        if (!File.Exists(full))
        {
            Problem(problems, $"Configuration: '{relativePath}' is missing (looked in {full}).");
            return null;
        }
        try
        {
            return JsonDocument.Parse(File.ReadAllText(full), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Problem(problems, $"Configuration: '{relativePath}' could not be read: {e.Message}");
            return null;
        }
    }
}
