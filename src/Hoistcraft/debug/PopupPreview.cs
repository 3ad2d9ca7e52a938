using System.Collections;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft.Debug;

/// <summary>
/// Development preview of the popup stack on its own (no level behind it, so closing loads nothing):
/// opens a popup by type through the UI service, closes it <see cref="closeAfter"/> seconds later,
/// and can stop game time <see cref="holdAt"/> seconds after opening so a screenshot shows that moment
/// of the open or close animation.
/// </summary>
public sealed class PopupPreview : Component
{
    public PopupType popup = PopupType.LostPopup;
    /// <summary>Seconds from the preview's start to the opening.</summary>
    public float openAfter = 0.5f;
    /// <summary>Seconds from the opening to the close request.</summary>
    public float closeAfter = 2f;
    /// <summary>Seconds from the opening at which game time stops; below 0 it never does.</summary>
    public float holdAt = -1f;

    protected override void OnStart()
    {
        if (!Application.IsDevelopmentBuild)
        {
            Log.Warning("The popup preview is for development builds.");
            return;
        }
        StartRoutine(Play());
        if (holdAt >= 0f) StartRoutine(Hold());
    }

    private IEnumerator Play()
    {
        yield return Wait.Seconds(openAfter);
        var shown = UIService.Instance?.OpenPopup(popup, false);
        if (shown == null)
        {
            Log.Error($"Popup preview: {popup} did not open.");
            yield break;
        }
        Log.Info($"Popup preview: {popup} opened");
        yield return Wait.Seconds(closeAfter);
        if (!shown.IsAlive()) yield break;
        shown.Close();
        Log.Info($"Popup preview: {popup} closing");
        yield return Wait.Until(() => !shown.IsAlive());
        Log.Info($"Popup preview: {popup} closed");
    }

    private IEnumerator Hold()
    {
        yield return Wait.Seconds(openAfter + holdAt);
        Time.TimeScale = 0f;
        Log.Info($"Popup preview holding {holdAt:0.##} s after opening");
    }
}
