using System.Numerics;
using Raylib_cs;
using Ropefall.Engine.Rendering;
using static Raylib_cs.Raylib;
using Color = Ropefall.Engine.Rendering.Color;

namespace Ropefall.Engine.Raylib;

/// <summary>
/// The shader for every batch of meshes: base colour = texture × vertex colour (the material colour is baked into
/// the vertex colour), lit by a hemisphere ambient, a wrapped Lambert term (soft shading that never goes flat black),
/// a small highlight and a bright rim; the emission colour is added on top, lit or not. Emission, rim, gloss and
/// lit-or-not come with each vertex (see <see cref="DrawBatch"/>), so one draw holds many materials. It is built twice,
/// for batches with a texture and without one.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec4 vertexTangent;      // emission (rgb) and rim (a)
        in vec2 vertexTexCoord2;    // gloss and unlit
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        // A material's look is the same at the three corners of each of its triangles: passed flat, so a software
        // rasteriser neither sets up nor interpolates it.
        flat out vec4 fragLook;
        flat out vec2 fragShading;
        void main() {
            // Batches are merged in world space and drawn with no model transform of their own.
            fragPosition = vertexPosition;
            // Meshes count texture coordinates from the bottom-left; textures are stored top row first.
            fragTexCoord = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
            fragColor = vertexColor;
            fragNormal = normalize(vertexNormal);
            fragLook = vertexTangent;
            fragShading = vertexTexCoord2;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        flat in vec4 fragLook;
        flat in vec2 fragShading;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main() {
            vec4 base = BASE_COLOUR;
            vec3 emission = fragLook.rgb;
            if (fragShading.y > 0.5) { finalColor = vec4(base.rgb + emission, base.a); return; }
            vec3 n = normalize(fragNormal);
            // Front faces wind clockwise on screen, which GL calls back-facing: flip the normal on the other side.
            if (gl_FrontFacing) n = -n;
            vec3 l = -normalize(lightDir);
            vec3 v = normalize(viewPos - fragPosition);
            float wrap = clamp((dot(n, l) + 0.4) / 1.4, 0.0, 1.0);
            vec3 hemi = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 lit = base.rgb * (hemi * 0.72 + lightColor * wrap * 0.5);
            // Whole powers by multiplying: a software rasteriser's pow is a logarithm and an exponential per pixel.
            float h = max(dot(n, normalize(l + v)), 0.0);
            float h4 = (h * h) * (h * h);
            float h32 = h4 * h4; h32 *= h32; h32 *= h32;
            float spec = h32 * h4 * fragShading.x;
            float f = 1.0 - max(dot(n, v), 0.0);
            float edge = f * f * f * fragLook.a;
            finalColor = vec4(lit + lightColor * spec + vec3(edge) * mix(vec3(1.0), skyAmbient, 0.3) + emission, base.a);
        }
        """;

    // A software rasteriser runs both sides of the lit-or-not branch at every pixel, so a batch that is unlit
    // throughout (the sky) gets a program with the unlit side only: the same colours without the lighting.
    private const string UnlitFragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec4 fragLook;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() {
            vec4 base = BASE_COLOUR;
            finalColor = vec4(base.rgb + fragLook.rgb, base.a);
        }
        """;

    private const string TexturedBase = "texture(texture0, fragTexCoord) * colDiffuse * fragColor";

    // A batch without a texture would read the 1 × 1 white one at every pixel: the same colour without the read.
    private const string PlainBase = "colDiffuse * fragColor";

    private readonly Program textured, plain, unlitTextured, unlitPlain;

    public LitShader()
    {
        textured = new Program(FragmentSource.Replace("BASE_COLOUR", TexturedBase, StringComparison.Ordinal));
        plain = new Program(FragmentSource.Replace("BASE_COLOUR", PlainBase, StringComparison.Ordinal));
        unlitTextured = new Program(UnlitFragmentSource.Replace("BASE_COLOUR", TexturedBase, StringComparison.Ordinal));
        unlitPlain = new Program(UnlitFragmentSource.Replace("BASE_COLOUR", PlainBase, StringComparison.Ordinal));
    }

    /// <summary>The program for a batch with a texture or without one, lit or unlit throughout.</summary>
    public Shader For(bool hasTexture, bool allUnlit = false) =>
        (hasTexture, allUnlit) switch
        {
            (true, false) => textured.Shader,
            (false, false) => plain.Shader,
            (true, true) => unlitTextured.Shader,
            (false, true) => unlitPlain.Shader,
        };

    public void SetFrame(LightSettings light, Vector3 viewPosition)
    {
        textured.SetFrame(light, viewPosition);
        plain.SetFrame(light, viewPosition);
    }

    public void Dispose()
    {
        UnloadShader(textured.Shader);
        UnloadShader(plain.Shader);
        UnloadShader(unlitTextured.Shader);
        UnloadShader(unlitPlain.Shader);
    }

    private sealed class Program
    {
        private readonly int locLightDir, locLightColor, locSky, locGround, locViewPos;

        public Program(string fragmentSource)
        {
            Shader = LoadShaderFromMemory(VertexSource, fragmentSource);
            if (!IsShaderValid(Shader)) throw new InvalidOperationException("The lit shader did not compile (OpenGL 3.3 is needed).");
            locLightDir = GetShaderLocation(Shader, "lightDir");
            locLightColor = GetShaderLocation(Shader, "lightColor");
            locSky = GetShaderLocation(Shader, "skyAmbient");
            locGround = GetShaderLocation(Shader, "groundAmbient");
            locViewPos = GetShaderLocation(Shader, "viewPos");
        }

        public Shader Shader { get; }

        public void SetFrame(LightSettings light, Vector3 viewPosition)
        {
            SetShaderValue(Shader, locLightDir, light.Direction, ShaderUniformDataType.Vec3);
            Color c = light.Color;
            SetShaderValue(Shader, locLightColor, new Vector3(c.R, c.G, c.B) * light.Intensity, ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, locSky, Rgb(light.SkyAmbient), ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, locGround, Rgb(light.GroundAmbient), ShaderUniformDataType.Vec3);
            SetShaderValue(Shader, locViewPos, viewPosition, ShaderUniformDataType.Vec3);
        }

        private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
    }
}
