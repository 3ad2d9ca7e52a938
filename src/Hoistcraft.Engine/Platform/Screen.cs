namespace Hoistcraft.Engine.Platform;

/// <summary>The drawable size in pixels, reported by the host each frame.</summary>
public static class Screen
{
    private static readonly EngineLocal<(int Width, int Height)> size = new(EngineLifetime.Run, () => (540, 960));

    public static int Width => size.Value.Width;
    public static int Height => size.Value.Height;

    public static void SetSize(int width, int height) => size.Value = (Math.Max(1, width), Math.Max(1, height));
}
