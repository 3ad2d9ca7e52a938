/*
 * Converts engine colours and matrices to the forms raylib takes, using stateless helpers the
 * renderers call while drawing.
 */
using System.Numerics;
using Hoistcraft.Engine.Rendering;
using RL = Raylib_cs;

namespace Hoistcraft.Engine.Raylib.Rendering;

internal static class RaylibConvert
{
    public static RL.Color ToRaylib(Color c)
    {
        // Rounds before clamping: 0.5 gives 128, and 2 gives 510, cut to 255.
        static byte B(float x) => (byte)Math.Clamp((int)MathF.Round(x * 255f), 0, 255);
        return new RL.Color(B(c.R), B(c.G), B(c.B), B(c.A));
    }

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    /// <summary>Our matrices are row-vector (System.Numerics); raylib expects the column-vector form.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);
}
