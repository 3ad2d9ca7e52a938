using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>
/// One-shot listeners on pieces' first settle: each reports its piece once and then stops listening, so a
/// piece knocked off its marker and snapped again is not counted twice.
/// </summary>
public sealed class SnapReports
{
    private readonly Dictionary<Pickable, Action> handlers = new();

    /// <summary>Listens to <paramref name="piece"/>'s next settle; a piece already listened to is left as it is.</summary>
    public void Listen(Pickable? piece, Action<Pickable> report)
    {
        if (piece == null || handlers.ContainsKey(piece)) return;
        Action? handler = null;
        handler = () =>
        {
            Stop(piece);
            report(piece);
        };
        handlers[piece] = handler;
        piece.OnPickableFinishedSnapping += handler;
    }

    /// <summary>The piece is still waiting for its report.</summary>
    public bool IsWaiting(Pickable piece) => handlers.ContainsKey(piece);

    private void Stop(Pickable piece)
    {
        if (!handlers.Remove(piece, out var handler)) return;
        if (piece.IsAlive()) piece.OnPickableFinishedSnapping -= handler;
    }

    /// <summary>Stops listening to every piece.</summary>
    public void Clear()
    {
        foreach (var piece in handlers.Keys.ToList()) Stop(piece);
    }
}
