using System.Numerics;
using Raylib_cs;
using Ropefall.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineMaterial = Ropefall.Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;

namespace Ropefall.Engine.Raylib;

/// <summary>
/// Draws one frame of an engine into the letterboxed picture of the window: the main camera's background colour,
/// every renderer through the main camera (opaque first, then blended ones farthest first), the debug lines when the
/// engine's <see cref="DebugDraw"/> is on, then the UI in hierarchy order.
/// </summary>
internal sealed unsafe partial class RaylibRenderer : IDisposable
{
    private readonly LitShader shader = new();
    private readonly GpuMeshCache meshes = new();
    private readonly GpuTextureCache textures = new();
    private readonly FontCache fonts = new();
    private readonly string? defaultFontFile;
    private RlMaterial material;
    private readonly List<DrawCall> opaque = new(), blended = new();

    private readonly List<MeshDraw> draws = new();
    private readonly List<DebugLine> debugLines = new();

    private readonly record struct DrawCall(MeshDraw Draw, float Distance);

    public RaylibRenderer(string? defaultFontFile)
    {
        this.defaultFontFile = defaultFontFile;
        material = LoadMaterialDefault();
        material.Shader = shader.Shader;
    }

    /// <summary>Draws the frame into <paramref name="box"/> (window pixels); call between BeginDrawing and EndDrawing.</summary>
    public void Draw(Engine engine, Letterbox box)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(box.X, GetScreenHeight() - box.Y - box.Height, box.Width, box.Height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(box.X, GetScreenHeight() - box.Y - box.Height, box.Width, box.Height);

        Camera? cam = Camera.FindMain(engine);
        Begin2D(box);
        DrawBackground(cam, box);
        if (cam is not null) DrawWorld(engine, cam, box);
        Begin2D(box);
        DrawUi(engine, box);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
        meshes.EndFrame();
        textures.EndFrame();
    }

    /// <summary>Pixel-space drawing inside the picture: origin top-left, y down (as Raylib's 2D calls expect).</summary>
    private static void Begin2D(Letterbox box)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, box.Width, box.Height, 0, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>Fills the picture with the main camera's background colour (the letterbox bars keep the window's).</summary>
    private static void DrawBackground(Camera? cam, Letterbox box)
    {
        Rendering.Color background = cam?.BackgroundColor ?? Rendering.Color.Black;
        DrawRectangle(0, 0, box.Width, box.Height, background.ToRaylib());
    }

    private void DrawWorld(Engine engine, Camera cam, Letterbox box)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(cam.ProjectionMatrix.ToRaylib());
        Rlgl.SetMatrixModelView(cam.ViewMatrix.ToRaylib());
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        // Our front faces wind clockwise on screen, which GL calls the front: cull that "front" to drop back faces.
        Rlgl.SetCullFace(0);
        Vector3 eye = cam.Transform.Position;
        shader.SetFrame(DirectionalLight.Find(engine), eye);

        opaque.Clear();
        blended.Clear();
        draws.Clear();
        SceneDrawList.Collect(engine, draws, cam, box.Height);
        foreach (MeshDraw d in draws)
        {
            float dist = Vector3.DistanceSquared(Vector3.Transform(d.Mesh.BoundsCenter, d.World), eye);
            (d.Material.NeedsBlending ? blended : opaque).Add(new DrawCall(d, dist));
        }
        foreach (DrawCall c in opaque) DrawCallNow(c);
        blended.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        Rlgl.DisableDepthMask();
        foreach (DrawCall c in blended) DrawCallNow(c);
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        DrawDebugLines(engine);
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
    }

    /// <summary>The debug drawing's lines and outlines, over everything of the 3D pass (no depth test).</summary>
    private void DrawDebugLines(Engine engine)
    {
        if (DebugDraw.Get(engine) is not { Enabled: true } debug) return;
        debugLines.Clear();
        debug.Collect(debugLines);
        if (debugLines.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        foreach (DebugLine line in debugLines) DrawLine3D(line.From, line.To, line.Color.ToRaylib());
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    private void DrawCallNow(DrawCall c)
    {
        Raylib_cs.Mesh? gpu = meshes.Get(c.Draw.Mesh, c.Draw.SubMesh);
        if (gpu is null) return;
        EngineMaterial m = c.Draw.Material;
        Texture2D? tex = m.Texture is null ? null : textures.Get(m.Texture);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex ?? new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        material.Maps[(int)MaterialMapIndex.Albedo].Color = m.Color.ToRaylib();
        shader.SetMaterial(m);
        Rlgl.SetBlendMode(m.Blend == MaterialBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        DrawMesh(gpu.Value, material, c.Draw.World.ToRaylib());
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        meshes.Dispose();
        textures.Dispose();
        fonts.Dispose();
        shader.Dispose();
    }
}
