using System.Numerics;

namespace Ropefall.Engine.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward (+Z of its object), +Y up. The projection lives
/// here so that everything that maps world and screen (drawing, swipe cutting, UI) agrees. Screen points are in
/// pixels of <see cref="Screen"/>, origin bottom-left, y up.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees. Default 60.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Distance of the near clipping plane in metres. Default 0.3.</summary>
    public float NearClip { get; set; } = 0.3f;

    /// <summary>Distance of the far clipping plane in metres. Default 1000.</summary>
    public float FarClip { get; set; } = 1000f;

    /// <summary>Colour the picture is cleared to before anything is drawn. Default a dark blue-grey.</summary>
    public Color BackgroundColor { get; set; } = Color.FromBytes(40, 44, 56);

    /// <summary>
    /// The camera the game looks through: the first active, enabled camera tagged "MainCamera", otherwise the first
    /// active, enabled camera; null when there is none.
    /// </summary>
    public static Camera? Main => FindMain(Engine.RequireCurrent());

    /// <summary>
    /// The main camera of <paramref name="engine"/> (see <see cref="Main"/>). It is searched for once and kept until
    /// something that can change the answer happens: a camera is enabled, disabled (its object deactivated included)
    /// or destroyed, an object's tag or parent changes, or a scene is loaded.
    /// </summary>
    public static Camera? FindMain(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!engine.MainCameraKnown)
        {
            engine.MainCamera = Search(engine);
            engine.MainCameraKnown = true;
        }
        return engine.MainCamera;
    }

    /// <summary>A camera that starts taking part can be the new main camera.</summary>
    protected internal override void OnEnabled() => Engine.ForgetMainCamera();

    /// <summary>A camera that stops taking part can have been the main camera.</summary>
    protected internal override void OnDisabled() => Engine.ForgetMainCamera();

    /// <summary>A destroyed camera is never the main camera again.</summary>
    protected internal override void OnDestroyed() => Engine.ForgetMainCamera();

    [ThreadStatic] private static List<Camera>? searchBuffer;

    private static Camera? Search(Engine engine)
    {
        List<Camera> cameras = searchBuffer ??= new List<Camera>();
        cameras.Clear();
        engine.FindComponents(cameras);
        Camera? first = null;
        foreach (Camera c in cameras)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c.SceneObject.Tag == MainCameraTag)
            {
                cameras.Clear();
                return c;
            }
            first ??= c;
        }
        cameras.Clear();
        return first;
    }

    /// <summary>Width over height of the screen the camera draws to.</summary>
    public float Aspect
    {
        get
        {
            ScreenState s = Engine.ScreenState;
            return s.Width / (float)s.Height;
        }
    }

    /// <summary>
    /// World to view matrix (row vectors, <c>v * M</c>): view space has +X right, +Y up and the camera looking
    /// down −Z. The world is left-handed (+Z away from the viewer), so this matrix flips Z.
    /// </summary>
    public Matrix4x4 ViewMatrix => ComputeView(Transform.Position, Transform.Rotation);

    /// <summary>View to clip matrix (row vectors) for the current screen's aspect; depth maps to −1..1.</summary>
    public Matrix4x4 ProjectionMatrix => ComputeProjection(FieldOfView, Aspect, NearClip, FarClip);

    /// <summary>World to clip matrix: <see cref="ViewMatrix"/> then <see cref="ProjectionMatrix"/>.</summary>
    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    /// <summary>
    /// Projects a world point to the screen: x and y in pixels (origin bottom-left), z the depth in metres in
    /// front of the camera along its forward axis (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        ScreenState s = Engine.ScreenState;
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        float w = clip.W;
        if (MathF.Abs(w) < 1e-12f) w = 1e-12f;
        float x = (clip.X / w * 0.5f + 0.5f) * s.Width;
        float y = (clip.Y / w * 0.5f + 0.5f) * s.Height;
        return new Vector3(x, y, clip.W);
    }

    /// <summary>
    /// The world point at screen position (x, y) in pixels, origin bottom-left, <paramref name="screen"/>.Z metres
    /// in front of the camera.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Ray ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        float along = Vector3.Dot(ray.Direction, Transform.Forward);
        return Transform.Position + ray.Direction * (screen.Z / along);
    }

    /// <summary>
    /// The ray from the camera through screen position <paramref name="screen"/> (pixels, origin bottom-left). Its
    /// origin lies on the near plane; its direction has unit length.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        ScreenState s = Engine.ScreenState;
        float ndcX = screen.X / s.Width * 2f - 1f;
        float ndcY = screen.Y / s.Height * 2f - 1f;
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        // Direction in the camera's own (left-handed, +Z forward) frame, then to world.
        var local = new Vector3(ndcX * tan * Aspect, ndcY * tan, 1f);
        Vector3 dir = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        float along = Vector3.Dot(dir, Transform.Forward);
        return new Ray(Transform.Position + dir * (NearClip / along), dir);
    }

    /// <summary>Overload for a screen point given as a 3D vector; z is ignored.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    internal static Matrix4x4 ComputeView(Vector3 position, Quaternion rotation)
    {
        Matrix4x4 world = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(world, out Matrix4x4 view);
        return view * Matrix4x4.CreateScale(1f, 1f, -1f);
    }

    internal static Matrix4x4 ComputeProjection(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }
}
