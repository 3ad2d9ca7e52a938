/*
 * Builds a short-lived parent object at the won slot and sends 16 tweened pieces outwards from it
 * in a ring, then destroys the parent and the pieces with it.
 */
using System.Numerics;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Tweening;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Meta;

/// <summary>The roulette's flourish: confetti bursting from the won slot, over the pages and out of their mask.</summary>
public static class ShopWinnerBurst
{
    public const int Pieces = 16;
    public const float Seconds = 0.7f;
    private static readonly Color[] Colours =
    {
        new(1f, 0.83f, 0.3f), new(1f, 0.56f, 0.64f), new(0.42f, 0.78f, 0.98f), new(0.48f, 0.85f, 0.55f),
    };

    /// <summary>Bursts from <paramref name="slot"/>'s centre inside <paramref name="layer"/>; the pieces remove themselves.</summary>
    public static void Play(Transform slot, Transform layer, Random random)
    {
        var burst = new SceneObject("WinnerBurst");
        burst.Transform.SetParent(layer, false);
        burst.AddComponent<RectTransform>();
        burst.Transform.Position = slot.Position;
        for (int i = 0; i < Pieces; i++)
        {
            // Each piece owns a 22.5 degree sector and is shifted by up to 13.5 degrees in it, so
            // neighbours stay at least 9 degrees apart. Piece 4 with a draw of 0.5 flies at 4.3 /
            // 16 of a turn, 96.75 degrees.
            float angle = (i + (float)random.NextDouble() * 0.6f) / Pieces * MathF.Tau;
            float reach = 160f + (float)random.NextDouble() * 120f;
            var piece = UiFactory.Image("Confetti", burst.GetComponent<RectTransform>()!, new Vector2(i % 2 == 0 ? 28 : 18, i % 2 == 0 ? 16 : 18),
                Colours[i % Colours.Length], i % 2 == 0 ? 4f : 9f);
            // Pieces fly over the slots and must not catch taps.
            piece.RaycastTarget = false;
            var rt = piece.RectTransform;
            rt.AnchorMoveTo(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach, Seconds).SetEase(Ease.OutQuad);
            piece.FadeTo(0f, Seconds).SetEase(Ease.InQuad);
            // The factor cycles through -1, 0 and 1: a full turn one way, none, or a full turn the
            // other way.
            piece.Transform.RotateBy(new Vector3(0f, 0f, 360f * (i % 3 - 1)), Seconds);
        }
        // The extra 0.1 s lets the tweens finish before their targets go.
        EngineObject.Destroy(burst, Seconds + 0.1f);
    }
}
