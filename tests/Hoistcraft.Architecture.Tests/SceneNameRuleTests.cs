/*
 * Scans the game assembly's compiled IL with Mono.Cecil and fails when a type outside the level
 * and debug layers loads a string literal shaped like a level scene name.
 */
using System.Text.RegularExpressions;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Hoistcraft.Architecture.Tests;

/// <summary>Rules tied to a level's scene name live in the level layer; gameplay, meta and core ask for the rule.</summary>
public sealed partial class SceneNameRuleTests
{
    /// <summary>
    /// Anchored at the start and needs a digit: "Level_12" matches, "Level_X" and "MyLevel_1" do
    /// not.
    /// </summary>
    [GeneratedRegex(@"^Level_\d")]
    private static partial Regex LevelName();

    private static IEnumerable<(string Type, string Literal)> LevelNameLiterals()
    {
        using var module = ModuleDefinition.ReadModule(typeof(GameManager).Assembly.Location);
        // GetTypes also yields nested types, so literals inside lambdas and iterators count; their
        // "Outer/Nested" names keep the outer namespace prefix.
        foreach (var type in module.GetTypes())
            foreach (var method in type.Methods.Where(m => m.HasBody))
                foreach (var op in method.Body.Instructions.Where(i => i.OpCode == OpCodes.Ldstr))
                    if (op.Operand is string s && LevelName().IsMatch(s)) yield return (type.FullName, s);
    }

    [Fact]
    public void OnlyTheLevelLayerNamesLevelScenes()
    {
        var literals = LevelNameLiterals().ToArray();
        // Proves the scan finds something; with no literals at all, the check below would pass
        // without testing anything.
        Assert.Contains(literals, l => l.Type.StartsWith("Hoistcraft.Levels.", StringComparison.Ordinal));
        var outside = literals.Where(l => !l.Type.StartsWith("Hoistcraft.Levels.", StringComparison.Ordinal)
            && !l.Type.StartsWith("Hoistcraft.Debug.", StringComparison.Ordinal)).Select(l => $"{l.Type}: \"{l.Literal}\"").Distinct().ToArray();
        Assert.True(outside.Length == 0, "scene-name rules outside the level layer: " + string.Join(", ", outside));
    }
}
