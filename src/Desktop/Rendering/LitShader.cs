using System.Numerics;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// The one shader every mesh draws with: sun plus sky-and-ground ambient, so the sides of a
/// building read as different faces, and distance fog toward the horizon colour. Meshes are drawn
/// instanced; each instance carries its colour in the otherwise empty last row of its matrix, and
/// its normal matrix, so no vertex inverts a matrix, and its texture tiling.
/// </summary>
sealed class LitShader : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        in mat3 instanceNormal;
        in vec2 instanceTiling;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragTint;
        void main()
        {
            mat4 m = instanceTransform;
            fragTint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord * instanceTiling;
            fragNormal = instanceNormal * vertexNormal;
            gl_Position = mvp * world;
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragTint;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragTint;
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, toSun), 0.0);
            // Faces toward the sky get more of the ambient than faces toward the ground.
            float skyward = 0.5 + 0.5 * n.y;
            vec3 light = ambientColor * mix(0.55, 1.0, skyward) + sunColor * sun;
            vec3 lit = base.rgb * light;
            float fog = 0.0;
            if (fogRange.y > fogRange.x)
                fog = clamp((distance(fragPosition, viewPos) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog), base.a);
        }
        """;

    readonly int mvpLoc, colorLoc, samplerLoc, toSunLoc, sunColorLoc, ambientLoc, viewPosLoc, fogColorLoc, fogRangeLoc;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = Raylib.IsShaderValid(Shader);
        ModelLocation = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        NormalLocation = Raylib.GetShaderLocationAttrib(Shader, "instanceNormal");
        TilingLocation = Raylib.GetShaderLocationAttrib(Shader, "instanceTiling");
        mvpLoc = Raylib.GetShaderLocation(Shader, "mvp");
        colorLoc = Raylib.GetShaderLocation(Shader, "colDiffuse");
        samplerLoc = Raylib.GetShaderLocation(Shader, "texture0");
        toSunLoc = Raylib.GetShaderLocation(Shader, "toSun");
        sunColorLoc = Raylib.GetShaderLocation(Shader, "sunColor");
        ambientLoc = Raylib.GetShaderLocation(Shader, "ambientColor");
        viewPosLoc = Raylib.GetShaderLocation(Shader, "viewPos");
        fogColorLoc = Raylib.GetShaderLocation(Shader, "fogColor");
        fogRangeLoc = Raylib.GetShaderLocation(Shader, "fogRange");
    }

    public Shader Shader;
    public bool IsValid { get; }
    /// <summary>First of the four attribute slots of the instance matrix, and of the three of its normal matrix; the slot of its texture tiling.</summary>
    public int ModelLocation { get; }
    public int NormalLocation { get; }
    public int TilingLocation { get; }

    /// <summary>With the shader enabled: the camera's view and projection, a white base colour, texture slot 0.</summary>
    public unsafe void SetFrame(in Matrix4x4 mvp)
    {
        Rlgl.SetUniformMatrix(mvpLoc, mvp);
        var white = Vector4.One;
        Rlgl.SetUniform(colorLoc, &white, (int)ShaderUniformDataType.Vec4, 1);
        int slot = 0;
        Rlgl.SetUniform(samplerLoc, &slot, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>Sun, ambient, eye and fog for this frame, all in raylib's space already.</summary>
    public void SetScene(Vector3 toSun, Vector3 sunColor, Vector3 ambient, Vector3 viewPosition, Vector3 fogColor, Vector2 fogRange)
    {
        Raylib.SetShaderValue(Shader, toSunLoc, toSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, sunColorLoc, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientLoc, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, viewPosLoc, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogColorLoc, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, fogRangeLoc, fogRange, ShaderUniformDataType.Vec2);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
