/*
 * Checks the components that recolour or show a renderer when a piece is grabbed and released. The
 * tests create loose pieces and renderers, hand them to a component through SceneSetup.Make, and
 * then call TryAnchorToAndNotify and NotifyReleased directly, so no drone or input is involved.
 * Renderers often share one material on purpose, to show that recolouring one leaves the shared
 * material and its other users unchanged. The conditional colour test also needs a LevelFixture,
 * because its component depends on the manager's list of placed pieces.
 */
using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Tests.Gameplay;

/// <summary>Colours and guide meshes while a piece is held, each on its own material copy.</summary>
public sealed class GrabFeedbackTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so host and claw are not shared
    /// between tests. The initialiser runs before the constructor body, so the host exists when the
    /// claw is created.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly RigidBody claw;
    private static readonly Color Lilac = new(0.8f, 0.7f, 0.9f), Mint = new(0.6f, 0.9f, 0.8f), Peach = new(1f, 0.8f, 0.7f);

    public GrabFeedbackTests() => claw = new SceneObject("Claw").AddComponent<RigidBody>();
    public void Dispose() => host.Dispose();

    private static Pickable Piece(string name) => new SceneObject(name).AddComponent<Pickable>();

    /// <summary>A renderer on the shared material <paramref name="shared"/> (every marker of a level may share one).</summary>
    private static MeshRenderer Renderer(string name, Material shared)
    {
        var r = new SceneObject(name).AddComponent<MeshRenderer>();
        // Assigned through SharedMaterial so that renderers given the same material really do
        // share it until a component recolours one of them.
        r.SharedMaterial = shared;
        return r;
    }

    [Fact]
    public void HighlightAllColoursTheHeldPieceGreenAndTheOthersRedThenRestores()
    {
        var shared = new Material(Lilac);
        var pieces = new[] { Piece("A"), Piece("B"), Piece("C") };
        // A and C share one material while B has its own, so a correct restore needs the right
        // colour for each renderer: Lilac, Mint, Lilac.
        var renderers = new[] { Renderer("a", shared), Renderer("b", new Material(Mint)), Renderer("c", shared) };
        var highlight = SceneSetup.Make<HighlightAllPickables>(h =>
        {
            h.green = Color.Green;
            h.red = Color.Red;
            h.pickablesToHighlight = pieces.Select((p, i) => new PickableHighlightData { pickable = p, meshRenderer = renderers[i] }).ToList();
        });
        host.Step();

        pieces[1].TryAnchorToAndNotify(claw);
        Assert.Equal(new[] { Color.Red, Color.Green, Color.Red }, renderers.Select(r => r.Material.Color));
        pieces[1].NotifyReleased();
        Assert.Equal(new[] { Lilac, Mint, Lilac }, renderers.Select(r => r.Material.Color));
        // The shared material itself never changed.
        Assert.Equal(Lilac, shared.Color);
    }

    [Fact]
    public void HighlightToggleShowsOnlyTheHeldPiecesMarkerThenAllInWhite()
    {
        var shared = new Material(Peach);
        var pieces = new[] { Piece("A"), Piece("B") };
        var markers = new[] { Renderer("ma", shared), Renderer("mb", shared) };
        SceneSetup.Make<HighlightToggle>(h => h.pickableHighlights = pieces.Select((p, i) => new PickableHighlight { pickable = p, meshRenderer = markers[i] }).ToList());

        pieces[0].TryAnchorToAndNotify(claw);
        Assert.True(markers[0].Enabled);
        Assert.False(markers[1].Enabled);
        Assert.Equal(new Color(0, 1, 0, 1), markers[0].Material.Color);
        // Release does not bring back the earlier colour here: all markers become visible and
        // white, while the shared material stays Peach.
        pieces[0].NotifyReleased();
        Assert.All(markers, m => Assert.True(m.Enabled));
        Assert.All(markers, m => Assert.Equal(Color.White, m.Material.Color));
        Assert.Equal(Peach, shared.Color);
    }

    [Fact]
    public void ColourWhileGrabbingReturnsToTheColourItHadAndOnlyOnItsOwnRenderer()
    {
        var shared = new Material(Lilac);
        var piece = Piece("A");
        var mine = Renderer("mine", shared);
        var neighbour = Renderer("neighbour", shared);
        var change = SceneSetup.Make<ChangeColorWhileGrabbing>(c => { c.pickable = piece; c.meshRenderer = mine; });
        // The normal colour is already known when Make returns, with no frame stepped, so the
        // renderer needs its material before the component is made.
        Assert.Equal(Lilac, change.normalColor);

        piece.TryAnchorToAndNotify(claw);
        Assert.Equal(new Color(0, 0.7f, 0, 1), mine.Material.Color);
        // The neighbour uses the same shared material, so a change made to that material would
        // show up here.
        Assert.Equal(Lilac, neighbour.Material.Color);
        // Switched off while held: the piece looks normal again and later grabs leave it alone.
        change.Enabled = false;
        Assert.Equal(Lilac, mine.Material.Color);
        piece.TryAnchorToAndNotify(claw);
        Assert.Equal(Lilac, mine.Material.Color);
    }

    [Fact]
    public void ConditionalColourIsRedUntilTheRequiredPiecesArePlaced()
    {
        // The level provides the manager whose pickablesInGoal decides between red and green.
        using var f = new LevelFixture(l =>
        {
            l.Piece("Base", new Vector3(-2, 1, 0));
            l.Piece("Top", new Vector3(2, 1, 0));
        });
        var gm = f.Manager;
        var top = gm.pickables.Single(p => p.Name == "Top");
        var required = gm.pickables.Single(p => p.Name == "Base");
        var renderer = Renderer("TopModel", new Material(Mint));
        var change = SceneSetup.Make<ChangeColorGrabbingConditional>(c =>
        {
            c.pickable = top;
            c.meshRenderer = renderer;
            c.pickables = [required];
        });
        top.TryAnchorToAndNotify(claw);
        Assert.Equal(new Color(1, 0, 0, 1), renderer.Material.Color);
        top.NotifyReleased();
        Assert.Equal(Mint, renderer.Material.Color);

        // The list is filled by hand instead of moving the piece to a goal. This has to come
        // before the grab, since the colour is expected right after it.
        gm.pickablesInGoal.Add(required);
        top.TryAnchorToAndNotify(claw);
        Assert.Equal(change.grabbingColor, renderer.Material.Color);

        // With nothing required, the held piece is always green.
        top.NotifyReleased();
        change.pickables = [];
        // Emptied so that the green below can come only from the empty requirement, not from Base
        // still being listed as placed.
        gm.pickablesInGoal.Clear();
        top.TryAnchorToAndNotify(claw);
        Assert.Equal(change.grabbingColor, renderer.Material.Color);
    }

    [Fact]
    public void GuideMeshShowsOnlyWhileHeldAndStaysVisibleOnceSwitchedOff()
    {
        var piece = Piece("A");
        var guide = Renderer("Guide", new Material(Mint));
        var activate = SceneSetup.Make<ActivateMeshWhileGrabbing>(a => { a.pickable = piece; a.meshRenderer = guide; });
        // The guide is hidden as soon as the component is made, before any grab.
        Assert.False(guide.Enabled);
        piece.TryAnchorToAndNotify(claw);
        Assert.True(guide.Enabled);
        piece.NotifyReleased();
        Assert.False(guide.Enabled);
        activate.Enabled = false;
        Assert.True(guide.Enabled);
        // A release hid the guide earlier; with the component off, the same notification must
        // leave it visible.
        piece.NotifyReleased();
        Assert.True(guide.Enabled);
    }
}
