using System.Reflection;
using NetArchTest.Rules;

namespace Hoistcraft.Architecture.Tests;

/// <summary>
/// Each project keeps to its job: the engine knows no game, window or service; the game knows no window and
/// no stand-in; the stand-ins know no game; the window backend draws and reads input only; the development
/// scenes need the engine alone. Only the App puts them together.
/// </summary>
public sealed class ProjectJobTests
{
    private static readonly Assembly Engine = typeof(Hoistcraft.Engine.GameEngine).Assembly;
    private static readonly Assembly Game = typeof(GameManager).Assembly;
    private static readonly Assembly Services = typeof(Hoistcraft.Services.OutsideServices).Assembly;
    private static readonly Assembly Backend = typeof(Hoistcraft.Engine.Raylib.RaylibWindowHost).Assembly;
    private static readonly Assembly Showcase = typeof(Hoistcraft.Showcase.ShowcaseScene).Assembly;

    public static TheoryData<string, string[]> ForbiddenReferences => new()
    {
        { "Hoistcraft.Engine", ["Hoistcraft", "Hoistcraft.Services", "Hoistcraft.Engine.Raylib", "Raylib-cs", "Hoistcraft.Showcase", "Hoistcraft.App"] },
        { "Hoistcraft", ["Hoistcraft.Engine.Raylib", "Raylib-cs", "Hoistcraft.Showcase", "Hoistcraft.App"] },
        { "Hoistcraft.Services", ["Hoistcraft", "Hoistcraft.Engine.Raylib", "Raylib-cs", "Hoistcraft.Showcase", "Hoistcraft.App"] },
        { "Hoistcraft.Engine.Raylib", ["Hoistcraft", "Hoistcraft.Services", "Hoistcraft.Showcase", "Hoistcraft.App"] },
        { "Hoistcraft.Showcase", ["Hoistcraft", "Hoistcraft.Services", "Hoistcraft.Engine.Raylib", "Raylib-cs", "Hoistcraft.App"] },
    };

    [Theory]
    [MemberData(nameof(ForbiddenReferences))]
    public void AProjectUsesOnlyTheProjectsItsJobNeeds(string project, string[] forbidden)
    {
        var assembly = new[] { Engine, Game, Services, Backend, Showcase }.Single(a => a.GetName().Name == project);
        var used = assembly.GetReferencedAssemblies().Select(a => a.Name).ToArray();
        Assert.Empty(used.Intersect(forbidden));
    }

    /// <summary>The development tools in debug/ (the autoplay bot waits out the stand-in's ad card) may look closer.</summary>
    [Fact]
    public void TheGameTalksToOutsideServicesOnlyThroughTheirInterfaces()
    {
        var standIns = Services.GetTypes().Where(t => t.IsClass && t.Name.StartsWith("Local", StringComparison.Ordinal))
            .Select(t => t.FullName!).ToArray();
        Assert.NotEmpty(standIns);
        var result = Types.InAssembly(Game).That().DoNotResideInNamespace("Hoistcraft.Debug")
            .ShouldNot().HaveDependencyOnAny(standIns).GetResult();
        Assert.True(result.IsSuccessful, "the game names a stand-in: " + string.Join(", ", result.FailingTypeNames ?? []));
    }
}
