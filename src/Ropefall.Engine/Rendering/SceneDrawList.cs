using System.Numerics;

namespace Ropefall.Engine.Rendering;

/// <summary>
/// Everything the 3D pass draws this frame: each sub-mesh of every active, enabled <see cref="Renderer"/> with the
/// material of its slot (empty slots and invisible materials draw nothing).
/// </summary>
public static class SceneDrawList
{
    /// <summary>Height of the portrait phone screen the game is made for, in pixels; detail is chosen for at least this.</summary>
    public const float ReferenceScreenHeight = 1920f;

    /// <summary>
    /// How far, in pixels of a screen <see cref="ReferenceScreenHeight"/> tall, a coarser stand-in's outline may stray
    /// from the shape it stands for: 2, one pixel of the default 540 × 960 window.
    /// </summary>
    public const float DetailTolerancePixels = 2f;

    // The renderers found this frame, kept between frames so that a frame leaves no garbage.
    [ThreadStatic] private static List<Renderer>? renderers;

    /// <summary>Appends this frame's draws of <paramref name="engine"/>'s loaded scenes, every one at full detail.</summary>
    public static void Collect(Engine engine, List<MeshDraw> draws) => Collect(engine, draws, null, 0f);

    /// <summary>
    /// Appends the draws that <paramref name="camera"/> sees on a screen <paramref name="screenHeight"/> pixels tall
    /// (at least <see cref="ReferenceScreenHeight"/> is assumed): draws of no size (scaled to nothing) and draws wholly
    /// outside the camera's view are left out (judged by the mesh's bounds, when they are current), a built-in shape that covers few pixels is drawn with the coarsest
    /// stand-in whose outline stays within <see cref="DetailTolerancePixels"/> of it (<see cref="Mesh.ForScreenScale"/>),
    /// and a renderer that builds its mesh every frame builds it for that screen (<see cref="Renderer.GetMesh(Camera, float, float)"/>).
    /// With no camera every draw is kept at full detail.
    /// </summary>
    public static void Collect(Engine engine, List<MeshDraw> draws, Camera? camera, float screenHeight)
    {
        View view = camera is null ? default : new View(camera, MathF.Max(screenHeight, ReferenceScreenHeight));
        List<Renderer> found = renderers ??= new List<Renderer>();
        found.Clear();
        engine.FindComponents(found);
        foreach (Renderer r in found)
        {
            if (!r.IsActiveAndEnabled) continue;
            Mesh? mesh = camera is null ? r.GetMesh() : r.GetMesh(camera, view.PixelsAtOneMetre, DetailTolerancePixels);
            if (mesh is null || mesh.VertexCount == 0) continue;
            var world = r.GetWorldMatrix();
            float scale = camera is null ? 1f : MaxScale(world);
            if (!(scale > 0f)) continue;
            // Only a mesh whose bounds fit its vertices can be judged by them.
            if (camera is not null && mesh.HasCurrentBounds)
            {
                Vector3 centre = Vector3.Transform(mesh.BoundsCenter, world);
                float radius = mesh.BoundsSize.Length() * 0.5f * scale;
                if (!view.Sees(centre, radius)) continue;
                mesh = mesh.ForScreenScale(scale * view.PixelsPerMetre(centre, radius), DetailTolerancePixels);
            }
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                Material? m = r.GetMaterial(s);
                if (m is not null && !m.Invisible) draws.Add(new MeshDraw(r, mesh, s, m, world));
            }
        }
        found.Clear();
    }

    /// <summary>The largest stretch of a local-to-world matrix along any of its axes (row vectors).</summary>
    private static float MaxScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    /// <summary>The camera's view: its four side planes and how many pixels a metre covers at a depth.</summary>
    private readonly struct View
    {
        private readonly Vector4 left, right, bottom, top;
        private readonly Vector3 eye, forward;
        private readonly float near, pixelsAtOneMetre;

        public View(Camera camera, float screenHeight)
        {
            Matrix4x4 m = camera.ViewProjectionMatrix;
            // Clip-space side planes of a row-vector matrix: the fourth column plus or minus the first or second.
            left = Plane(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41);
            right = Plane(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41);
            bottom = Plane(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42);
            top = Plane(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42);
            eye = camera.Transform.Position;
            forward = camera.Transform.Forward;
            near = camera.NearClip;
            pixelsAtOneMetre = screenHeight * 0.5f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        }

        private static Vector4 Plane(float a, float b, float c, float d)
        {
            float length = new Vector3(a, b, c).Length();
            return length > 0f ? new Vector4(a, b, c, d) / length : new Vector4(0f, 0f, 0f, 1f);
        }

        /// <summary>False when the sphere lies wholly behind the camera or beyond one of the view's sides.</summary>
        public bool Sees(Vector3 centre, float radius)
        {
            if (Vector3.Dot(centre - eye, forward) < -radius) return false;
            var p = new Vector4(centre, 1f);
            return Vector4.Dot(left, p) >= -radius && Vector4.Dot(right, p) >= -radius
                && Vector4.Dot(bottom, p) >= -radius && Vector4.Dot(top, p) >= -radius;
        }

        /// <summary>Pixels a metre covers one metre in front of the camera.</summary>
        public float PixelsAtOneMetre => pixelsAtOneMetre;

        /// <summary>Pixels a metre covers at the nearest point of the sphere (never nearer than the near plane).</summary>
        public float PixelsPerMetre(Vector3 centre, float radius)
        {
            float depth = MathF.Max(Vector3.Dot(centre - eye, forward) - radius, near);
            return pixelsAtOneMetre / depth;
        }
    }
}
