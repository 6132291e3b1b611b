using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ropefall.Engine.Raylib;

/// <summary>
/// Smooths the stair-stepped edges of the 3D picture cheaply: the picture is drawn into a texture of its own size,
/// then copied to the window through a filter that finds edges by their change in brightness and blends a few texels
/// along each (a fast approximate anti-aliasing pass). It costs one full-picture pass of five whole-texel reads and four
/// filtered ones per pixel (a software rasteriser runs the blending side of its branch on flat pixels too), where
/// multisampling costs a software rasteriser half the frame again.
/// </summary>
internal sealed class EdgeFilter : IDisposable
{
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main() {
            vec2 uv = fragTexCoord;
            // The pixel and its four diagonal neighbours are whole texels: fetched as they are, without the filtering
            // a software rasteriser pays dearly for (the blend along an edge below reads between texels).
            ivec2 last = textureSize(texture0, 0) - 1;
            ivec2 p = clamp(ivec2(floor(uv / texel)), ivec2(0), last);
            vec3 m = texelFetch(texture0, p, 0).rgb;
            vec3 nw = texelFetch(texture0, clamp(p + ivec2(-1, -1), ivec2(0), last), 0).rgb;
            vec3 ne = texelFetch(texture0, clamp(p + ivec2(1, -1), ivec2(0), last), 0).rgb;
            vec3 sw = texelFetch(texture0, clamp(p + ivec2(-1, 1), ivec2(0), last), 0).rgb;
            vec3 se = texelFetch(texture0, clamp(p + ivec2(1, 1), ivec2(0), last), 0).rgb;
            float lm = luma(m), lnw = luma(nw), lne = luma(ne), lsw = luma(sw), lse = luma(se);
            float lo = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float hi = max(lm, max(max(lnw, lne), max(lsw, lse)));
            // Flat areas and faint edges stay as they are.
            if (hi - lo < max(0.02, hi * 0.05)) { finalColor = vec4(m, 1.0); return; }
            // The edge runs across the brightness gradient: blend along it.
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 a = 0.5 * (textureLod(texture0, uv - dir / 6.0, 0.0).rgb + textureLod(texture0, uv + dir / 6.0, 0.0).rgb);
            vec3 b = 0.5 * a + 0.25 * (textureLod(texture0, uv - dir * 0.5, 0.0).rgb + textureLod(texture0, uv + dir * 0.5, 0.0).rgb);
            float lb = luma(b);
            finalColor = vec4((lb < lo || lb > hi) ? a : b, 1.0);
        }
        """;

    private readonly Shader shader;
    private readonly int locTexel;
    // Two pictures, drawn into by turns: the next frame's can be drawn while this frame's is still being read.
    private readonly RenderTexture2D[] targets = new RenderTexture2D[2];
    private readonly bool[] made = new bool[2];
    private int current;

    public EdgeFilter()
    {
        shader = LoadShaderFromMemory(null, FragmentSource);
        if (!IsShaderValid(shader)) throw new InvalidOperationException("The edge filter did not compile (OpenGL 3.3 is needed).");
        locTexel = GetShaderLocation(shader, "texel");
    }

    /// <summary>
    /// Starts drawing into the other of the two textures, <paramref name="width"/> × <paramref name="height"/> pixels
    /// (made again when the size changes); <see cref="Present"/> then shows this one.
    /// </summary>
    public void Begin(int width, int height)
    {
        current ^= 1;
        ref RenderTexture2D target = ref targets[current];
        if (!made[current] || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (made[current]) UnloadRenderTexture(target);
            target = LoadRenderTexture(width, height);
            SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            SetTextureWrap(target.Texture, TextureWrap.Clamp);
            made[current] = true;
        }
        BeginTextureMode(target);
    }

    /// <summary>Ends drawing into the texture.</summary>
    public static void End() => EndTextureMode();

    /// <summary>
    /// Draws the texture last begun through the filter at the origin of the current 2D drawing (top-left, y down).
    /// </summary>
    public void Present()
    {
        RenderTexture2D target = targets[current];
        int w = target.Texture.Width, h = target.Texture.Height;
        SetShaderValue(shader, locTexel, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        BeginShaderMode(shader);
        // Render textures are stored bottom row first: read them upside down.
        DrawTextureRec(target.Texture, new Rectangle(0, 0, w, -h), Vector2.Zero, Color.White);
        EndShaderMode();
    }

    public void Dispose()
    {
        for (int i = 0; i < targets.Length; i++)
            if (made[i]) UnloadRenderTexture(targets[i]);
        UnloadShader(shader);
    }
}
