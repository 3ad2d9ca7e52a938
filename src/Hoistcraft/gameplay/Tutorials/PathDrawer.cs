using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>
/// An authoring aid: with the debug lines of a development build on, a ring of <see cref="nodesRadius"/>
/// at each child and a line from each child to the next. Nothing is drawn in a release run.
/// </summary>
public sealed class PathDrawer : Component
{
    private const int RingSegments = 16;
    private static readonly Vector4 NodeColor = new(1f, 0.8f, 0.2f, 1f);
    private static readonly Vector4 PathColor = new(0.3f, 0.8f, 1f, 1f);

    public float nodesRadius = 2f;

    protected override void OnLateUpdate()
    {
        if (!Application.IsDevelopmentBuild || !DebugDraw.Enabled) return;
        Transform? previous = null;
        foreach (var node in Transform.Children)
        {
            var p = node.Position;
            for (int i = 0; i < RingSegments; i++)
            {
                float a0 = i * MathF.Tau / RingSegments, a1 = (i + 1) * MathF.Tau / RingSegments;
                DebugDraw.AddLine(p + new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0f) * nodesRadius,
                    p + new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0f) * nodesRadius, NodeColor);
            }
            if (previous != null) DebugDraw.AddLine(previous.Position, p, PathColor);
            previous = node;
        }
    }
}
