/*
 * Checks when a Pickable counts as resting on a goal, either directly or through the piece below
 * it. Most cases build bare scene objects and call TouchStay and TouchExit by hand, so the flag
 * rules run without physics. ARealStackSettlingOnAGoal gives the objects colliders and bodies
 * instead and lets the host simulate the contacts. xUnit makes a new instance for each case, so
 * every case gets its own host, which Dispose tears down.
 */
using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Tests.Gameplay;

/// <summary>Goal contact: direct, through a stack of pieces, and on goals that accept one tag.</summary>
public sealed class PickableGoalTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    private static SceneObject Goal(string name, string? selectionTag = null)
    {
        var o = new SceneObject(name) { Tag = "Goal" };
        // Without a tag the goal has no SelectiveGoal at all, and an "Untagged" piece counts on
        // it.
        if (selectionTag != null) o.AddComponent<SelectiveGoal>().selectionTag = selectionTag;
        return o;
    }

    private static Pickable Piece(string name, string tag = "Untagged")
    {
        var o = new SceneObject(name) { Tag = tag, Layer = Layers.NameToLayer("Pickable") };
        return o.AddComponent<Pickable>();
    }

    [Fact]
    public void StackOnAGoalCountsAndLosesItWithTheLowerPiece()
    {
        var goal = Goal("Pallet");
        var lower = Piece("Lower");
        var upper = Piece("Upper");

        // The order matters: the upper piece takes its state from the lower one at the moment of
        // contact, so the lower piece must already have touched the goal.
        lower.TouchStay(goal);
        upper.TouchStay(lower.SceneObject);
        Assert.True(lower.isOnGoal && lower.isRoot && lower.isGoalAchieved);
        Assert.True(upper.isOnGoal);
        Assert.False(upper.isRoot);

        // A third piece on the stack inherits through the middle one.
        var top = Piece("Top");
        top.TouchStay(upper.SceneObject);
        Assert.True(top.isOnGoal);

        lower.TouchExit(goal);
        Assert.False(lower.isOnGoal || lower.isRoot);
        upper.TouchStay(lower.SceneObject);      // next contact step with the lower piece
        Assert.False(upper.isOnGoal);

        // The flag is raised by hand because the previous contact has just cleared it; otherwise
        // the check after the exit would pass without testing anything.
        upper.isOnGoal = true;
        upper.TouchExit(lower.SceneObject);      // or the two separate
        Assert.False(upper.isOnGoal);
    }

    [Theory]
    // piece tag on a selective "Red" goal, then a second piece of `topTag` stacked on it
    [InlineData("Red", true, "Red", true)]
    [InlineData("Red", true, "Blue", false)]
    [InlineData("Blue", false, "Blue", false)]
    public void SelectiveGoalsOnlyCountTheirTag(string lowerTag, bool lowerOnGoal, string topTag, bool topOnGoal)
    {
        // The tag is checked for each piece in the stack. In the second row the Blue top is
        // refused although the Red piece under it counts.
        var goal = Goal("RedGoal", "Red");
        var lower = Piece("Lower", lowerTag);
        var top = Piece("Top", topTag);
        lower.TouchStay(goal);
        top.TouchStay(lower.SceneObject);
        Assert.Equal(lowerOnGoal, lower.isOnGoal);
        Assert.Equal(lowerOnGoal, lower.isSelectable);
        Assert.Equal(topOnGoal, top.isOnGoal);
    }

    [Fact]
    public void TouchingOtherBodiesLeavesTheFlagsAlone()
    {
        var floor = new SceneObject("Floor") { Tag = "Ground" };
        var piece = Piece("Piece");
        piece.TouchStay(floor);
        Assert.False(piece.isOnGoal || piece.isRoot || piece.isGoalAchieved);
        // Set beforehand so that the reset on exit shows, even for a body that is no goal.
        piece.isHapticPlayed = true;
        piece.TouchExit(floor);
        Assert.False(piece.isHapticPlayed);
    }

    private static Pickable Body(string name, float y, string tag = "Untagged", bool childCollider = false)
    {
        var o = new SceneObject(name) { Tag = tag, Layer = Layers.NameToLayer("Pickable") };
        o.Transform.Position = new Vector3(0, y, 0);
        var holder = o;
        if (childCollider)
        {
            // The collider goes on a child while body and Pickable stay on the parent, so a
            // contact with the child must be traced back to the piece that owns it.
            holder = new SceneObject("Part") { Layer = o.Layer };
            holder.Transform.SetParent(o.Transform, false);
        }
        holder.AddComponent<BoxCollider>();
        o.AddComponent<RigidBody>().Constraints = Pickable.SettledConstraints;
        return o.AddComponent<Pickable>();
    }

    [Theory]
    [InlineData(null, "Untagged", true)]
    [InlineData("Red", "Red", true)]
    [InlineData("Red", "Blue", false)]
    public void ARealStackSettlingOnAGoal(string? selectionTag, string pieceTag, bool counts)
    {
        var goal = Goal("Pallet", selectionTag);
        goal.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);   // top at y = 0.5
        var lower = Body("Lower", 1.05f, pieceTag, childCollider: true);   // the upper piece touches its child
        var upper = Body("Upper", 2.2f, pieceTag);
        host.StepSeconds(2f);

        // Resting height is the goal's top at 0.5, plus one unit for the lower piece, plus half a
        // unit: 2.0.
        Assert.InRange(upper.Transform.Position.Y, 1.9f, 2.1f);          // it really rests on the lower piece
        Assert.Equal(counts, lower.isOnGoal);
        Assert.Equal(counts, upper.isOnGoal);
        Assert.False(upper.isRoot);

        // Lift the lower piece off the goal: the upper one loses the goal with it.
        if (!counts) return;
        // Both pieces go up by the same 3 units and are kinematic, so their spacing is kept and
        // gravity cannot drop them back onto the goal.
        lower.rb!.IsKinematic = true;
        lower.Transform.Position += new Vector3(0, 3, 0);
        upper.rb!.IsKinematic = true;
        upper.Transform.Position += new Vector3(0, 3, 0);
        host.StepSeconds(0.2f);
        Assert.False(lower.isOnGoal);
        Assert.False(upper.isOnGoal);
    }
}
