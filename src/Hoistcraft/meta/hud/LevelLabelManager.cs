/*
 * Shows the current level number in the HUD. Creation attaches to the level manager if there is
 * one, and start attaches to the debug menu and writes the first number; level changes and level
 * ends then rewrite it. Destruction undoes only the subscriptions that were made.
 */
using System.Globalization;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Meta;

/// <summary>Keeps the HUD's level number current: the level's place in the scene list, 1-based.</summary>
public sealed class LevelLabelManager : Component
{
    public SceneObject? labelContainer;
    public Text? levelNumberText;

    /// <summary>
    /// The manager subscribed to, kept so destruction detaches from that same object; null when
    /// none existed at creation.
    /// </summary>
    [NonCloned] private LevelManager? levels;
    [NonCloned] private bool subscribedDebug;

    protected override void OnCreate()
    {
        if (!LevelManager.HasInstance) return;
        levels = LevelManager.Instance;
        levels.OnLevelChanged += UpdateLevelNumberText;
        levels.OnLevelEnd += OnLevelEnd;
    }

    protected override void OnStart()
    {
        // The event is static and would keep calling a destroyed component, hence the flag that
        // OnDestroy checks.
        Hoistcraft.Gameplay.DebugMenuState.OpenedChanged += ShowOrHideLabel;
        subscribedDebug = true;
        UpdateLevelNumberText();
    }

    protected override void OnDestroy()
    {
        if (subscribedDebug) Hoistcraft.Gameplay.DebugMenuState.OpenedChanged -= ShowOrHideLabel;
        subscribedDebug = false;
        if (levels == null) return;
        levels.OnLevelChanged -= UpdateLevelNumberText;
        levels.OnLevelEnd -= OnLevelEnd;
        levels = null;
    }

    private void OnLevelEnd(int level, bool completed) => UpdateLevelNumberText();

    public void UpdateLevelNumberText()
    {
        if (levelNumberText == null || !levelNumberText.IsAlive()) return;
        // Without a level manager the label reads 1.
        int shown = LevelManager.HasInstance ? LevelManager.Instance.CurrentLevelOneBaseClamped : 1;
        levelNumberText.text = shown.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The label shows while the debug menu is closed.</summary>
    public void ShowOrHideLabel(bool open) => labelContainer?.SetActive(!open);
}
