using System.Numerics;
using Raylib_cs;
using Ropefall.Engine.Rendering;
using static Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Ropefall.Engine.Raylib;

/// <summary>
/// Draws one frame of an engine into the letterboxed picture of the window: the main camera's background colour,
/// every renderer the main camera sees, merged into few draw calls (<see cref="DrawBatcher"/>: opaque first, then
/// blended ones farthest first), the debug lines when the engine's <see cref="DebugDraw"/> is on, then the UI in
/// hierarchy order. A frame is drawn in three steps (<see cref="Prepare"/>, <see cref="DrawPicture"/>,
/// <see cref="Present"/>) so that the host can advance the game between the last two.
/// </summary>
internal sealed unsafe partial class RaylibRenderer : IDisposable
{
    private readonly LitShader shader = new();
    private readonly DrawBatcher batcher = new();
    private readonly GpuBatchBuffers buffers = new();
    private readonly EdgeFilter edges = new();
    private readonly GpuTextureCache textures = new();
    private readonly FontCache fonts = new();
    private readonly string? defaultFontFile;
    private RlMaterial material;
    private readonly List<MeshDraw> draws = new();
    private readonly List<DebugLine> debugLines = new();
    private bool prepared;

    public RaylibRenderer(string? defaultFontFile)
    {
        this.defaultFontFile = defaultFontFile;
        material = LoadMaterialDefault();
        material.Shader = shader.For(hasTexture: false);
    }

    /// <summary>
    /// Gets the frame's 3D pass ready on the CPU: what the main camera sees, merged into batches. It must follow the
    /// frame's update and come before <see cref="DrawPicture"/>; it touches no GL state, so it can run while the GL is
    /// still drawing the picture before.
    /// </summary>
    public void Prepare(Engine engine, Letterbox box)
    {
        draws.Clear();
        prepared = false;
        if (box.Width < 1 || box.Height < 1) return;
        if (Camera.FindMain(engine) is not { } cam) return;
        SceneDrawList.Collect(engine, draws, cam, box.Height);
        batcher.Build(draws, cam.Transform.Position);
        draws.Clear(); // the list would keep the meshes of a finished level alive
        prepared = true;
    }

    /// <summary>
    /// Draws the prepared frame (see <see cref="Prepare"/>) into the edge filter's texture, <paramref name="box"/>'s
    /// size: the main camera's background colour, the 3D pass, the debug lines and the UI. Call between BeginDrawing and
    /// <see cref="Present"/>. The commands are handed to the GL at the end, so that a software rasteriser starts on them
    /// while the caller goes on.
    /// </summary>
    public void DrawPicture(Engine engine, Letterbox box)
    {
        // A window folded down to nothing has no picture to draw (and no texture of that size can be made).
        if (box.Width < 1 || box.Height < 1) return;
        Camera? cam = Camera.FindMain(engine);
        var picture = new Letterbox(0, 0, box.Width, box.Height);
        edges.Begin(box.Width, box.Height);
        ClearBackground(BackgroundOf(cam));
        Rlgl.Viewport(0, 0, box.Width, box.Height);
        Begin2D(picture);
        if (cam is not null && prepared) DrawWorld(engine, cam);
        Begin2D(picture);
        DrawUi(engine, picture);
        Rlgl.DrawRenderBatchActive();
        EdgeFilter.End();
        GlCommands.Flush();
    }

    /// <summary>
    /// Copies the picture drawn by <see cref="DrawPicture"/> into <paramref name="box"/> (window pixels) through the edge
    /// filter. It reads only the filter's texture, so the engine may already have moved on to the next frame.
    /// </summary>
    public void Present(Letterbox box)
    {
        if (box.Width < 1 || box.Height < 1) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(box.X, GetScreenHeight() - box.Y - box.Height, box.Width, box.Height);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(box.X, GetScreenHeight() - box.Y - box.Height, box.Width, box.Height);
        Begin2D(box);
        edges.Present();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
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

    /// <summary>
    /// The picture starts as the main camera's background colour (the letterbox bars keep the window's): cleared to
    /// it, as it would look laid over black, rather than filled by one more pass over every pixel.
    /// </summary>
    private static Raylib_cs.Color BackgroundOf(Camera? cam)
    {
        Rendering.Color c = cam?.BackgroundColor ?? Rendering.Color.Black;
        float a = Math.Clamp(c.A, 0f, 1f);
        return new Rendering.Color(c.R * a, c.G * a, c.B * a).ToRaylib();
    }

    private void DrawWorld(Engine engine, Camera cam)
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

        for (int b = 0; b < batcher.Count; b++) DrawBatchNow(b, batcher[b]);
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

    /// <summary>Frame figures of the last drawn frame: draw calls and triangles of its 3D pass.</summary>
    public (int Draws, int Triangles) LastFrame => (batcher.Count, batcher.TriangleCount);

    private void DrawBatchNow(int slot, DrawBatch batch)
    {
        Raylib_cs.Mesh gpu = buffers.Upload(slot, batch);
        Texture2D? tex = batch.Texture is null ? null : textures.Get(batch.Texture);
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex ?? new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        material.Shader = shader.For(tex is not null, batch.AllUnlit);
        // Blended batches come last: they test depth but leave it as the opaque ones wrote it.
        if (batch.Blended) Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(batch.Blend == MaterialBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
        if (batch.DoubleSided) Rlgl.DisableBackfaceCulling();
        DrawMesh(gpu, material, Matrix4x4.Identity);
        if (batch.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        buffers.Dispose();
        edges.Dispose();
        textures.Dispose();
        fonts.Dispose();
        shader.Dispose();
    }
}
