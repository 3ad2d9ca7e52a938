using System.Runtime.CompilerServices;

namespace Hoistcraft.Tests;

/// <summary>The game's tests run with the same local stand-ins as the App.</summary>
internal static class LocalServicesForTests
{
#pragma warning disable CA2255 // a test assembly wires its host once, before any test runs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => Hoistcraft.Services.LocalServiceFactory.Install();
}
