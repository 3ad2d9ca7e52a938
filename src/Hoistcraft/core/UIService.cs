using Hoistcraft.Engine;
using System.Collections;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft;

/// <summary>
/// Owns what outlives level scenes in the interface: the stack of open popups and the full-screen
/// fade mask that covers scene changes. Fades run on unscaled time, so they also run while the game is paused.
/// </summary>
public sealed partial class UIService : Component
{
    private static readonly EngineLocal<UIService?> instance = new(EngineLifetime.Run);

    public static UIService? Instance { get => instance.Value; private set => instance.Value = value; }

        /// <summary>Raised when a fade-out has reached full cover.</summary>
    public event Action? OnFadeComplete;

    /// <summary>Seconds one fade takes, set in the scene.</summary>
    public float fadeTime = 0.5f;

    public Stack<IPopUp> allPopupsActive = new();

    /// <summary>Unscaled seconds a stalled frame adds to a fade.</summary>
    public const float MaxFadeStep = 1f / 30f;

    /// <summary>A frame longer than this is a stall (start-up, a hitch), not the frame rate.</summary>
    public const float StallSeconds = 0.25f;

    private Routine? fadeRoutine;
    private LevelManager? subscribedLevels;

    /// <summary>The mask's current alpha: 1 = the screen is covered.</summary>
    public float FadeAlpha { get; private set; }

    /// <summary>True while a fade routine runs.</summary>
    public bool IsFading => fadeRoutine is { IsRunning: true };

    /// <summary>
    /// True while the screen changes under the player: a fade runs or the mask still shows, or a popup
    /// is on its way out. What the player taps then was meant for what is going away.
    /// </summary>
    public bool IsChangingScreen()
    {
        if (IsFading || FadeAlpha > 0f) return true;
        foreach (var popup in GetComponentsInChildren<IPopUp>())
            if (popup.IsOnTransition && popup.isClosing) return true;
        return false;
    }

    protected override void OnCreate()
    {
        if (!RunLongService.Claim(Instance, this, self => Instance = self)) return;
        allPopupsActive = new Stack<IPopUp>();
    }

    protected override void OnStart()
    {
        if (Instance != this) return;
        if (!LevelManager.HasInstance)
        {
            Log.Warning("UIService: no level manager to follow (boot stopped, or ManagerInitializer does not start first in the boot scene); scene loads will not fade in.");
            return;
        }
        subscribedLevels = LevelManager.Instance;
        subscribedLevels.OnLevelChanged += StartFadeIn;
    }

    protected override void OnDestroy()
    {
        if (subscribedLevels != null) subscribedLevels.OnLevelChanged -= StartFadeIn;
        if (Instance == this) Instance = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Going to the background settles a running popup transition at once. A closing popup has
        // already left the stack, so those still closing under this object are settled too.
        if (!paused) return;
        var current = CurrentActivePopup;
        if (current.IsAlive() && current!.IsOnTransition) current.ForceTransition();
        foreach (var popup in GetComponentsInChildren<IPopUp>())
            if (popup.IsOnTransition && popup.isClosing) popup.ForceTransition();
    }

    // ---- Fades ----

    /// <summary>Fades the mask from clear to opaque, then raises <see cref="OnFadeComplete"/>; the mask stays up.</summary>
    /// <remarks>
    /// A fade-in still running is stopped first and the ramp continues from the mask's current alpha:
    /// otherwise the fade-in would hide the mask under the fade-out and the scene load would show.
    /// </remarks>
    public void StartFadeOut()
    {
        float from = 0f;
        if (fadeInRoutine is { IsRunning: true })
        {
            StopRoutine(fadeInRoutine);
            from = FadeAlpha;
        }
        fadeInRoutine = null;
        fadeRoutine = StartRoutine(Fade(fadeOut: true, from));
    }

    /// <summary>Fades the mask from opaque to clear, then hides it.</summary>
    public void StartFadeIn() => fadeRoutine = fadeInRoutine = StartRoutine(Fade(fadeOut: false, 0f));

    private Routine? fadeInRoutine;

    private IEnumerator Fade(bool fadeOut, float from)
    {
        ShowMask();
        SetMaskAlpha(fadeOut ? from : 1f);
        double duration = Time.ExactSeconds(fadeTime), elapsed = from * duration;
        while (true)
        {
            yield return Wait.EndOfFrame;
            // A fade lasts its time at any frame rate; only a stalled frame is held back, so the fade is still seen.
            double dt = Time.UnscaledDeltaSeconds;
            elapsed += dt > StallSeconds ? MaxFadeStep : dt;
            if (duration <= 0.0 || Time.IsDue(duration - elapsed)) break;
            float t = (float)(elapsed / duration);
            SetMaskAlpha(fadeOut ? t : 1f - t);
        }
        if (fadeOut)
        {
            SetMaskAlpha(1f);
            OnFadeComplete?.Invoke();
        }
        else
        {
            SetMaskAlpha(0f);
            HideMask();
        }
    }
}
