namespace Hoistcraft.Engine.Raylib.UI;

/// <summary>Draws the UI canvases over the 3D frame. Called by the window host after the scene.</summary>
public static class RaylibUiRenderer
{
    public static void Draw(Engine engine)
    {
        _ = engine;
    }
}
