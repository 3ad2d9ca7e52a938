using Hoistcraft.Engine.Animation;
using Hoistcraft.Engine.Rendering;

namespace Hoistcraft.Levels;

// The speech bubble over the vehicle: angry while it waits, happy when it drives off.
public partial class Car
{
    public Sprite? angryEmoji;
    public Sprite? happyEmoji;
    /// <summary>The bubble's picture; without it the vehicle shows no bubbles at all.</summary>
    public SpriteRenderer? emojiImg;
    public TextMesh? messageTxt;
    public Animator? emojiAnimator;
    public string[] angryMessages = [];
    public string[] happyMessages = [];

    /// <summary>Bubbles shown so far (angry, happy).</summary>
    public int AngryBubbles { get; private set; }
    public int HappyBubbles { get; private set; }

    private void ShowAngry()
    {
        AngryBubbles++;
        ShowBubble("Show", angryEmoji, angryMessages);
    }

    private void ShowHappy()
    {
        HappyBubbles++;
        ShowBubble("ShowHappy", happyEmoji, happyMessages);
    }

    private void ShowBubble(string trigger, Sprite? picture, string[] messages)
    {
        emojiAnimator?.SetTrigger(trigger);
        if (emojiImg != null && picture != null) emojiImg.Sprite = picture.TexturePath;
        if (messageTxt != null && messages.Length > 0) messageTxt.Text = messages[Random.Shared.Next(messages.Length)];
    }
}
