/*
 * Repaints the can's material from a repeated check: OnEnable takes the material's present colour
 * as the normal one and registers CheckColor with the update service, and OnDestroy removes it.
 * Each check asks the win solver about good fruit first, so red wins over green, then looks at the
 * piece the player last highlighted. Show applies the chosen colour.
 */
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>The trash can's glow: red while good food is in it, green while the player carries a rotten fruit.</summary>
public sealed class ChangeColorIfNormalFoodInsideTrash : Component
{
    /// <summary>Seconds between two looks at the can.</summary>
    public const float CheckInterval = 0.5f;

    public RottenFruitLevelWinSolver? rottenFruitLevelWinSolver;
    public MeshRenderer? meshRenderer;
    public Color normalColor = Color.White;
    public Color redColor = Color.White;
    public Color greenColor = Color.White;
    public Player? player;

    [NonCloned] private bool repeating;
    [NonCloned] private string shown = "normal";

    protected override void OnEnable()
    {
        if (meshRenderer != null) normalColor = meshRenderer.Material.Color;
        var updates = UpdateService.Instance;
        // Enabling again must not register a second repeat; the flag clears only in OnDestroy.
        if (updates == null || repeating) return;
        updates.AddActionToRepeat(CheckColor, CheckInterval);
        repeating = true;
    }

    protected override void OnDestroy()
    {
        if (!repeating) return;
        repeating = false;
        UpdateService.Instance?.RemoveActionToRepeat(CheckColor, true);
    }

    public void CheckColor()
    {
        if (meshRenderer == null || rottenFruitLevelWinSolver == null) return;
        var material = meshRenderer.Material;
        if (rottenFruitLevelWinSolver.HoldsGoodFruit)
        {
            Show(material, redColor, "red: good food inside");
            return;
        }
        var held = player?.lastPickableHighlighted;
        // A highlighted piece that is not rotten leaves the colour of the previous check in place.
        if (held != null)
        {
            if (rottenFruitLevelWinSolver.IsRotten(held)) Show(material, greenColor, "green: a rotten fruit is carried");
            return;
        }
        Show(material, normalColor, "normal");
    }

    private void Show(Material material, Color color, string state)
    {
        material.Color = color;
        // The colour is written on every call; this test only limits the log to changes of state.
        if (state == shown) return;
        shown = state;
        Log.Debug($"Trash can glows {state}");
    }
}
