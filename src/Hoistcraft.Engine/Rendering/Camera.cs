using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Rendering;

public enum CameraClear { Sky, SolidColor }

/// <summary>
/// A perspective (or orthographic) view along the transform's forward axis (+z), up = transform up.
/// Screen points are pixels with the origin at the top left and y down; their z is the depth in
/// world units along the camera's forward axis.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 500f;
    public bool Orthographic;
    /// <summary>Half the view height in world units when orthographic.</summary>
    public float OrthographicSize = 5f;
    public CameraClear ClearMode = CameraClear.Sky;
    public Color ClearColor = new(0.85f, 0.92f, 0.98f);
    /// <summary>Kept for scene data; the window host draws <see cref="Main"/> only.</summary>
    public float Depth;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in RenderRegistry.Current.Cameras)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    public static IReadOnlyList<Camera> AllCameras => RenderRegistry.Current.Cameras;

    public float Aspect => Screen.Width / (float)Math.Max(1, Screen.Height);

    protected override void OnEnable() => RenderRegistry.Current.Cameras.Add(this);
    protected override void OnDisable() => RenderRegistry.Current.Cameras.Remove(this);

    /// <summary>
    /// World to view space in the row-vector convention, right-handed view space: the camera looks
    /// down view -z with +x right, so world +x (seen from the default camera) shows on the right.
    /// </summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var inv);
            return inv * Matrix4x4.CreateScale(1, 1, -1);
        }
    }

    /// <summary>View to clip space (OpenGL depth range -1..1), row-vector convention.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float n = Math.Max(1e-4f, NearClip), f = Math.Max(n + 1e-3f, FarClip);
        if (Orthographic)
        {
            float h = OrthographicSize, w = h * aspect;
            return new Matrix4x4(
                1 / w, 0, 0, 0,
                0, 1 / h, 0, 0,
                0, 0, -2 / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float t = 1f / MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 360f);
        return new Matrix4x4(
            t / aspect, 0, 0, 0,
            0, t, 0, 0,
            0, 0, (f + n) / (n - f), -1,
            0, 0, 2 * f * n / (n - f), 0);
    }

    /// <summary>Pixel position (top-left origin) of a world point; z is its depth in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        float depth = -v.Z;
        var clip = Vector4.Transform(new Vector4(v, 1), ProjectionMatrix(Aspect));
        float w = Math.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        float nx = clip.X / w, ny = clip.Y / w;
        return new Vector3((nx + 1) * 0.5f * Screen.Width, (1 - ny) * 0.5f * Screen.Height, depth);
    }

    /// <summary>World point at pixel (x, y) and depth z (world units along the forward axis).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var local = ScreenToLocal(new Vector2(screen.X, screen.Y), screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>The ray from the camera through a pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var rot = Transform.Rotation;
        if (Orthographic)
        {
            var origin = Transform.Position + Vector3.Transform(ScreenToLocal(screen, 0f), rot);
            return new Ray(origin, Vector3.Normalize(Transform.Forward));
        }
        var dir = Vector3.Transform(ScreenToLocal(screen, 1f), rot);
        return new Ray(Transform.Position, Vector3.Normalize(dir));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>Camera-local point (x right, y up, z forward) under a pixel at a depth.</summary>
    private Vector3 ScreenToLocal(Vector2 screen, float depth)
    {
        float nx = screen.X / Math.Max(1, Screen.Width) * 2 - 1;
        float ny = 1 - screen.Y / Math.Max(1, Screen.Height) * 2;
        float halfH = Orthographic ? OrthographicSize : MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 360f) * depth;
        float halfW = halfH * Aspect;
        return new Vector3(nx * halfW, ny * halfH, depth);
    }
}
