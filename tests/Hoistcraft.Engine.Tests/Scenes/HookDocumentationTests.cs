/*
 * Compares the component hooks found by reflection with the XML documentation file beside the
 * engine assembly, and fails for a hook whose summary is missing or too short to be useful.
 */
using System.Reflection;
using System.Xml.Linq;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Tests.Scenes;

/// <summary>The engine's documentation file ships with the build and says when each component hook runs.</summary>
public sealed class HookDocumentationTests
{
    [Fact]
    public void EveryComponentHookIsDocumentedInTheShippedFile()
    {
        var assembly = typeof(Component).Assembly;
        string file = Path.ChangeExtension(assembly.Location, ".xml");
        Assert.True(File.Exists(file), $"No documentation file beside {assembly.Location}.");
        // Runs of white space collapse to single spaces, so indentation in the file does not count
        // towards the length; a member without a summary becomes empty text.
        var summaries = XDocument.Load(file).Descendants("member")
            .ToDictionary(m => (string)m.Attribute("name")!, m => string.Concat(m.Element("summary")?.Value.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).Select(w => w + " ") ?? []));

        var hooks = typeof(Component).GetMethods(BindingFlags.Instance | BindingFlags.NonPublic)
            .Where(m => m.IsVirtual && m.IsFamily && m.DeclaringType == typeof(Component) && m.Name.StartsWith("On", StringComparison.Ordinal))
            .ToList();
        // These two guard the filter: if it matched nothing, the loop would pass without checking
        // a hook.
        Assert.Contains(hooks, m => m.Name == "OnUpdate");
        Assert.Contains(hooks, m => m.Name == "OnTriggerExit");
        foreach (var hook in hooks)
        {
            // Documentation ids put full parameter type names in parentheses, and leave the
            // parentheses out when there are no parameters.
            string id = "M:Hoistcraft.Engine.Scenes.Component." + hook.Name
                + (hook.GetParameters().Length == 0 ? "" : "(" + string.Join(",", hook.GetParameters().Select(p => p.ParameterType.FullName)) + ")");
            Assert.True(summaries.TryGetValue(id, out var summary) && summary.Length > 40, $"{hook.Name} says nothing about when it runs.");
        }
    }
}
