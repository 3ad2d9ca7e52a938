/*
 * Checks that ABTestBehavior enables just the components that belong to the groups of the current
 * config. The scene is built in code with one disabled Probe per slot; after one step, the names
 * of the enabled probes are compared with the expected list.
 */
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Tests.core;

public sealed class ABTestBehaviorTests
{
    private sealed class Probe : Component { }

    /// <summary>
    /// The second row has C and E values with no entry in the list, so only the two controls come
    /// on. The third puts a B value in group A and an A value in group B, and nothing comes on.
    /// </summary>
    [Theory]
    [InlineData(GrappleStrategyType.A1, GrappleStrategyType.B_2, GrappleStrategyType.C_1, GrappleStrategyType.E_1, "a1 b2 c1 c1again e1")]
    [InlineData(GrappleStrategyType.Control, GrappleStrategyType.B_Control, GrappleStrategyType.C_2, GrappleStrategyType.E_Control, "control bControl")]
    [InlineData(GrappleStrategyType.B_1, GrappleStrategyType.A2, GrappleStrategyType.None, GrappleStrategyType.None, "")]
    public void SwitchesOnTheGroupsOfTheRunsVariant(GrappleStrategyType a, GrappleStrategyType b, GrappleStrategyType c, GrappleStrategyType e, string expected)
    {
        using var host = new HeadlessHost();
        var asset = new ABTestAsset { currentConfig = new GameConfig { groupA = a, groupB = b, groupC = c, groupE = e } };
        var probes = new Dictionary<string, Probe>();
        host.Engine.RegisterScene("Level", _ =>
        {
            var obj = new SceneObject("AB");
            Probe P(string name)
            {
                var p = new SceneObject(name).AddComponent<Probe>();
                // Starts off, so a probe found enabled was switched on by the behaviour.
                p.Enabled = false;
                probes[name] = p;
                return p;
            }
            var ab = obj.AddComponent<ABTestBehavior>();
            ab.ABTest = asset;
            ab.a1 = [P("a1")]; ab.a2 = [P("a2")]; ab.control = [P("control")];
            ab.b1 = [P("b1")]; ab.b2 = [P("b2")]; ab.b3 = null; ab.bControl = [P("bControl")];
            // C_1 is listed twice with E_1 between, so a search that stopped at the first match
            // would miss c1again.
            ab.strategyComponents =
            [
                new() { type = GrappleStrategyType.C_1, components = [P("c1")] },
                new() { type = GrappleStrategyType.E_1, components = [P("e1")] },
                new() { type = GrappleStrategyType.C_1, components = [P("c1again")] },
            ];
        });
        host.Engine.LoadSceneNow("Level");
        host.Step();
        var on = probes.Where(p => p.Value.Enabled).Select(p => p.Key).Order();
        Assert.Equal(expected.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order(), on);
    }
}
