using System.Reflection;
using NetArchTest.Rules;

namespace Hoistcraft.Architecture.Tests;

/// <summary>
/// The game's layers point one way: core ← gameplay ← {meta, levels}, with sdk (namespace Quillmoth) and
/// debug on top. A type reaching a layer it must not know fails here, naming the type.
/// </summary>
public sealed class GameLayerTests
{
    private static readonly Assembly Game = typeof(GameManager).Assembly;

    private const string Core = "Hoistcraft", Gameplay = "Hoistcraft.Gameplay", Meta = "Hoistcraft.Meta",
        Levels = "Hoistcraft.Levels", Debug = "Hoistcraft.Debug", Sdk = "Quillmoth";

    /// <summary>
    /// Reaches that are still to be turned around, each named with the layer it reaches. A new reach fails;
    /// removing one of these makes its entry stale, which fails too, so the list only shrinks.
    /// </summary>
    private static readonly (string Type, string Reaches)[] KnownReaches =
    [
    ];

    public static TheoryData<string, string> Rules => new()
    {
        { Core, Gameplay }, { Core, Meta }, { Core, Levels }, { Core, Debug }, { Core, Sdk },
        { Gameplay, Meta }, { Gameplay, Levels }, { Gameplay, Debug }, { Gameplay, Sdk },
        { Meta, Levels }, { Meta, Debug }, { Meta, Sdk },
        { Levels, Meta }, { Levels, Debug }, { Levels, Sdk },
        { Sdk, Debug },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void ALayerReachesOnlyTheLayersBelowIt(string layer, string forbidden)
    {
        // The core is the root namespace itself; every other layer is its namespace and those below it.
        string pattern = layer == Core ? "^Hoistcraft$" : "^" + layer.Replace(".", "\\.") + "(\\.|$)";
        var result = Types.InAssembly(Game).That().ResideInNamespaceMatching(pattern)
            .ShouldNot().HaveDependencyOn(forbidden).GetResult();
        var offenders = (result.FailingTypeNames ?? []).Select(OuterType).Distinct()
            .Where(t => !KnownReaches.Contains((t, forbidden))).ToArray();
        Assert.True(offenders.Length == 0, $"{layer} must not reach {forbidden}: {string.Join(", ", offenders)}");
    }

    [Fact]
    public void EveryKnownReachStillExists()
    {
        var stale = KnownReaches.Where(k => !Types.InAssembly(Game).That().HaveNameMatching("^" + k.Type[(k.Type.LastIndexOf('.') + 1)..] + "$")
            .And().ResideInNamespace(k.Type[..k.Type.LastIndexOf('.')]).Should().HaveDependencyOn(k.Reaches).GetResult().IsSuccessful).ToArray();
        Assert.True(stale.Length == 0, "no longer reaching, remove from the list: " + string.Join(", ", stale.Select(s => $"{s.Type} → {s.Reaches}")));
    }

    /// <summary>The finger takes one road: below the sdk and debug layers only the input manager reads the pointer.</summary>
    [Theory]
    [InlineData(Core)]
    [InlineData(Gameplay)]
    [InlineData(Meta)]
    [InlineData(Levels)]
    public void TheFingerReachesTheGameOnlyThroughTheInputManager(string layer)
    {
        string pattern = layer == Core ? "^Hoistcraft$" : "^" + layer.Replace(".", "\\.") + "(\\.|$)";
        var result = Types.InAssembly(Game).That().ResideInNamespaceMatching(pattern)
            .ShouldNot().HaveDependencyOn("Hoistcraft.Engine.Platform.Input").GetResult();
        var offenders = (result.FailingTypeNames ?? []).Select(OuterType).Distinct()
            .Where(t => t != typeof(InputManager).FullName).ToArray();
        Assert.True(offenders.Length == 0, $"{layer} reads the pointer itself: {string.Join(", ", offenders)}");
    }

    /// <summary>Nested and compiler-made types count as their outer type ("A/&lt;&gt;c" → "A").</summary>
    private static string OuterType(string name) => name.Split('/', '+')[0];
}
