using System.Numerics;
using Raylib_cs;
using Ropefall.Engine.Rendering;
using static Raylib_cs.Raylib;
using Color = Ropefall.Engine.Rendering.Color;
using Material = Ropefall.Engine.Rendering.Material;

namespace Ropefall.Engine.Raylib;

/// <summary>
/// The shader for every mesh: base colour = texture × material colour × vertex colour, lit by a hemisphere ambient,
/// a wrapped Lambert term (soft shading that never goes flat black), a small highlight and a bright rim; the
/// material's emission colour is added on top, lit or not.
/// </summary>
internal sealed class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvScale;
        uniform vec2 uvOffset;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main() {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            // Meshes count texture coordinates from the bottom-left; textures are stored top row first.
            vec2 uv = vertexTexCoord * uvScale + uvOffset;
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 viewPos;
        uniform float unlit;
        uniform float rim;
        uniform float gloss;
        uniform vec3 emission;
        out vec4 finalColor;
        void main() {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (unlit > 0.5) { finalColor = vec4(base.rgb + emission, base.a); return; }
            vec3 n = normalize(fragNormal);
            // Front faces wind clockwise on screen, which GL calls back-facing: flip the normal on the other side.
            if (gl_FrontFacing) n = -n;
            vec3 l = -normalize(lightDir);
            vec3 v = normalize(viewPos - fragPosition);
            float wrap = clamp((dot(n, l) + 0.4) / 1.4, 0.0, 1.0);
            vec3 hemi = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 lit = base.rgb * (hemi * 0.72 + lightColor * wrap * 0.5);
            float spec = pow(max(dot(n, normalize(l + v)), 0.0), 36.0) * gloss;
            float edge = pow(1.0 - max(dot(n, v), 0.0), 3.0) * rim;
            finalColor = vec4(lit + lightColor * spec + vec3(edge) * mix(vec3(1.0), skyAmbient, 0.3) + emission, base.a);
        }
        """;

    private readonly int locLightDir, locLightColor, locSky, locGround, locViewPos, locUnlit, locRim, locGloss, locUvScale, locUvOffset, locEmission;

    public LitShader()
    {
        Shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        if (!IsShaderValid(Shader)) throw new InvalidOperationException("The lit shader did not compile (OpenGL 3.3 is needed).");
        locLightDir = GetShaderLocation(Shader, "lightDir");
        locLightColor = GetShaderLocation(Shader, "lightColor");
        locSky = GetShaderLocation(Shader, "skyAmbient");
        locGround = GetShaderLocation(Shader, "groundAmbient");
        locViewPos = GetShaderLocation(Shader, "viewPos");
        locUnlit = GetShaderLocation(Shader, "unlit");
        locRim = GetShaderLocation(Shader, "rim");
        locGloss = GetShaderLocation(Shader, "gloss");
        locUvScale = GetShaderLocation(Shader, "uvScale");
        locUvOffset = GetShaderLocation(Shader, "uvOffset");
        locEmission = GetShaderLocation(Shader, "emission");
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

    public void SetMaterial(Material m)
    {
        SetShaderValue(Shader, locUnlit, m.Unlit ? 1f : 0f, ShaderUniformDataType.Float);
        SetShaderValue(Shader, locRim, m.Rim, ShaderUniformDataType.Float);
        SetShaderValue(Shader, locGloss, m.Gloss, ShaderUniformDataType.Float);
        SetShaderValue(Shader, locUvScale, m.TextureScale, ShaderUniformDataType.Vec2);
        SetShaderValue(Shader, locUvOffset, m.TextureOffset, ShaderUniformDataType.Vec2);
        SetShaderValue(Shader, locEmission, Rgb(m.EmissionColor), ShaderUniformDataType.Vec3);
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);

    public void Dispose() => UnloadShader(Shader);
}
