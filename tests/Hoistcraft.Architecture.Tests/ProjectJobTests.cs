using System.Reflection;
using NetArchTest.Rules;

namespace Hoistcraft.Architecture.Tests;

/// <summary>
/// Each project keeps to its job: the engine knows no game, window or service; the game knows no window and
/// no stand-in; the service interfaces know no stand-in; the stand-ins know no game; the window backend draws
/// and reads input only; the development scenes need the engine alone. Only the App puts them together.
/// </summary>
public sealed class ProjectJobTests
{
    private static readonly Assembly Engine = typeof(Hoistcraft.Engine.GameEngine).Assembly;
    private static readonly Assembly Game = typeof(GameManager).Assembly;
    private static readonly Assembly Services = typeof(Hoistcraft.Services.OutsideServices).Assembly;
    private static readonly Assembly StandIns = typeof(Hoistcraft.Services.LocalServiceFactory).Assembly;
    private static readonly Assembly Backend = typeof(Hoistcraft.Engine.Raylib.RaylibWindowHost).Assembly;
    private static readonly Assembly Showcase = typeof(Hoistcraft.Showcase.ShowcaseScene).Assembly;

    public static TheoryData<string, string[]> ForbiddenReferences => new()
    {
        { "Hoistcraft.Engine", ["Hoistcraft", "Hoistcraft.Services", "Hoistcraft.Services.Local", "Hoistcraft.Engine.Raylib", "Raylib-cs", "Hoistcraft.Showcase", "Hoistcraft.App"] },
        { "Hoistcraft", ["Hoistcraft.Services.Local", "Hoistcraft.Engine.Raylib", "Raylib-cs", "Hoistcraft.Showcase", "Hoistcraft.App"] },
        { "Hoistcraft.Services", ["Hoistcraft", "Hoistcraft.Services.Local", "Hoistcraft.Engine.Raylib", "Raylib-cs", "Hoistcraft.Showcase", "Hoistcraft.App"] },
        { "Hoistcraft.Services.Local", ["Hoistcraft", "Hoistcraft.Engine.Raylib", "Raylib-cs", "Hoistcraft.Showcase", "Hoistcraft.App"] },
        { "Hoistcraft.Engine.Raylib", ["Hoistcraft", "Hoistcraft.Services", "Hoistcraft.Services.Local", "Hoistcraft.Showcase", "Hoistcraft.App"] },
        { "Hoistcraft.Showcase", ["Hoistcraft", "Hoistcraft.Services", "Hoistcraft.Services.Local", "Hoistcraft.Engine.Raylib", "Raylib-cs", "Hoistcraft.App"] },
    };

    [Theory]
    [MemberData(nameof(ForbiddenReferences))]
    public void AProjectUsesOnlyTheProjectsItsJobNeeds(string project, string[] forbidden)
    {
        var assembly = new[] { Engine, Game, Services, StandIns, Backend, Showcase }.Single(a => a.GetName().Name == project);
        var used = assembly.GetReferencedAssemblies().Select(a => a.Name).ToArray();
        Assert.Empty(used.Intersect(forbidden));
    }

    /// <summary>The service interfaces ship without their stand-ins: the game cannot name one, the App picks them.</summary>
    [Fact]
    public void TheStandInsLiveApartFromTheServiceInterfaces()
    {
        static string[] StandInsOf(Assembly a) => a.GetTypes().Where(t => t.IsClass && t.Name.StartsWith("Local", StringComparison.Ordinal))
            .Select(t => t.FullName!).ToArray();
        Assert.NotEmpty(StandInsOf(StandIns));
        Assert.Empty(StandInsOf(Services));
        Assert.DoesNotContain(Game.GetReferencedAssemblies(), a => a.Name == StandIns.GetName().Name);
    }
}
