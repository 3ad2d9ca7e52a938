using Hoistcraft.Engine.Animation;
using Hoistcraft.Engine.Rendering;

namespace Hoistcraft.Levels;

// The speech bubble over the character's head: a picture and a few words.
public sealed partial class FloodCharacter
{
    public const string ShowTrigger = "Show";
    public const string ShowHappyTrigger = "ShowHappy";

    public List<Sprite> sosEmojis = new();
    public List<Sprite> happyEmojis = new();
    /// <summary>The bubble's picture.</summary>
    public SpriteRenderer? emojiImg;
    /// <summary>The bubble's words.</summary>
    public TextMesh? messageTxt;
    /// <summary>The bubble; its scene object is shown and hidden.</summary>
    public Animator? emojiAnimator;
    public string[] sosMessages = [];
    public string[] happyMessages = [];

    /// <summary>The bubble is up.</summary>
    public bool IsBubbleShown => emojiAnimator != null && emojiAnimator.SceneObject.ActiveSelf;
    /// <summary>Words in the bubble now.</summary>
    public string BubbleText => messageTxt?.Text ?? "";

    public void ShowSOSEmoji() => ShowBubble(ShowTrigger, sosEmojis, sosMessages);

    public void ShowHappyEmoji() => ShowBubble(ShowHappyTrigger, happyEmojis, happyMessages);

    /// <summary>Shows or hides the bubble.</summary>
    public void ShowEmoji(bool show) => emojiAnimator?.SceneObject.SetActive(show);

    private void ShowBubble(string trigger, List<Sprite> pictures, string[] messages)
    {
        ShowEmoji(true);
        emojiAnimator?.SetTrigger(trigger);
        if (emojiImg != null && pictures.Count > 0) emojiImg.Sprite = pictures[random.Next(pictures.Count)].TexturePath;
        if (messageTxt != null && messages.Length > 0) messageTxt.Text = messages[random.Next(messages.Length)];
    }

    private void HideBubbleAtStart() => ShowEmoji(false);
}
