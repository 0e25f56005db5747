using System.Numerics;
using Kerbside.Engine.Render;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// The shader every mesh draws with: sun plus sky-and-ground ambient, so the sides of a building
/// read as different faces, and distance fog toward the horizon colour. Meshes are drawn
/// instanced; each instance carries its colour in the otherwise empty last row of its matrix, and
/// its normal matrix, so no vertex inverts a matrix, and its texture tiling. It comes in two
/// programs with the same inputs: round shapes and the hills work their light out at every pixel;
/// shapes of flat faces (boxes, planes, most of a town) at their corners, where every corner of a
/// face has the face's own normal, so the light is the same and no pixel works it out.
/// </summary>
sealed class LitShader : IDisposable
{
    // Both programs take their inputs in the same slots, so one vertex array serves either.
    const string Inputs = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceTransform;
        layout(location = 12) in mat3 instanceNormal;
        layout(location = 15) in vec2 instanceTiling;
        uniform mat4 mvp;
        uniform vec3 viewPos;
        """ + Lighting + """
        // The instance's colour rides in the otherwise empty last row of its matrix.
        vec4 World(out vec4 tint)
        {
            mat4 m = instanceTransform;
            tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            return m * vec4(vertexPosition, 1.0);
        }
        """;

    // The sun and the sky, the same where the corners are lit and where the pixels are.
    const string Lighting = """
        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        // Faces toward the sky get more of the ambient than faces toward the ground.
        vec3 Light(vec3 n) { return ambientColor * mix(0.55, 1.0, 0.5 + 0.5 * n.y) + sunColor * max(dot(n, toSun), 0.0); }
        """;

    // The software driver sets up and interpolates every output of a corner as four numbers, so
    // the texture place, the way to the eye and the normal ride packed in two.
    const string RoundVertex = Inputs + """
        out vec4 fragPlaceEye;
        out vec4 fragEyeNormal;
        out vec4 fragTint;
        void main()
        {
            vec4 world = World(fragTint);
            vec3 toEye = world.xyz - viewPos;
            fragPlaceEye = vec4(vertexTexCoord * instanceTiling, toEye.xy);
            fragEyeNormal = vec4(toEye.z, instanceNormal * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    const string FlatVertex = Inputs + """
        out vec3 fragToEye;
        out vec2 fragTexCoord;
        out vec4 fragTint;
        void main()
        {
            vec4 tint;
            vec4 world = World(tint);
            fragToEye = world.xyz - viewPos;
            fragTexCoord = vertexTexCoord * instanceTiling;
            // The tint comes already lit.
            fragTint = vec4(tint.rgb * Light(normalize(instanceNormal * vertexNormal)), tint.a);
            gl_Position = mvp * world;
        }
        """;

    const string Fog = """
        #version 330
        in vec4 fragTint;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        vec3 Fogged(vec3 lit, vec3 toEye)
        {
            if (fogRange.y <= fogRange.x) return lit;
            return mix(lit, fogColor, clamp((length(toEye) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0));
        }
        """;

    const string RoundFragment = Fog + Lighting + """
        in vec4 fragPlaceEye;
        in vec4 fragEyeNormal;
        void main()
        {
            vec4 base = texture(texture0, fragPlaceEye.xy) * colDiffuse * fragTint;
            finalColor = vec4(Fogged(base.rgb * Light(normalize(fragEyeNormal.yzw)), vec3(fragPlaceEye.zw, fragEyeNormal.x)), base.a);
        }
        """;

    const string FlatFragment = Fog + """
        in vec3 fragToEye;
        in vec2 fragTexCoord;
        void main()
        {
            vec4 lit = texture(texture0, fragTexCoord) * colDiffuse * fragTint;
            finalColor = vec4(Fogged(lit.rgb, fragToEye), lit.a);
        }
        """;

    sealed class Program
    {
        public Shader Shader;
        public int Mvp, Color, Sampler, ToSun, SunColor, Ambient, ViewPos, FogColor, FogRange;

        public Program(string vertex, string fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            Mvp = Raylib.GetShaderLocation(Shader, "mvp");
            Color = Raylib.GetShaderLocation(Shader, "colDiffuse");
            Sampler = Raylib.GetShaderLocation(Shader, "texture0");
            ToSun = Raylib.GetShaderLocation(Shader, "toSun");
            SunColor = Raylib.GetShaderLocation(Shader, "sunColor");
            Ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
            ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
            FogColor = Raylib.GetShaderLocation(Shader, "fogColor");
            FogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        }

        public bool Valid => Raylib.IsShaderValid(Shader);
        public int Attribute(string name) => Raylib.GetShaderLocationAttrib(Shader, name);
    }

    readonly Program round, flat;
    readonly Program[] programs;
    Program? bound;

    public LitShader()
    {
        round = new Program(RoundVertex, RoundFragment);
        flat = new Program(FlatVertex, FlatFragment);
        Shader = round.Shader;
        IsValid = round.Valid;
        ModelLocation = round.Attribute("instanceTransform");
        NormalLocation = round.Attribute("instanceNormal");
        TilingLocation = round.Attribute("instanceTiling");
        // Without the corner-lit program every mesh is lit at its pixels, as the round ones are.
        HasFlat = flat.Valid && flat.Attribute("instanceTransform") == ModelLocation && flat.Attribute("instanceNormal") == NormalLocation
            && flat.Attribute("instanceTiling") == TilingLocation && SameMeshInputs(flat.Shader, round.Shader);
        if (IsValid && !HasFlat) Kerbside.Engine.Core.Log.Warning("The corner-lit shader did not compile; every mesh is lit at its pixels");
        programs = HasFlat ? [round, flat] : [round];
    }

    static unsafe bool SameMeshInputs(Shader a, Shader b) =>
        a.Locs[(int)ShaderLocationIndex.VertexPosition] == b.Locs[(int)ShaderLocationIndex.VertexPosition]
        && a.Locs[(int)ShaderLocationIndex.VertexTexcoord01] == b.Locs[(int)ShaderLocationIndex.VertexTexcoord01]
        && a.Locs[(int)ShaderLocationIndex.VertexNormal] == b.Locs[(int)ShaderLocationIndex.VertexNormal];

    /// <summary>The per-pixel program; its slots are the corner-lit one's too.</summary>
    public Shader Shader;
    public bool IsValid { get; }
    bool HasFlat { get; }
    /// <summary>First of the four attribute slots of the instance matrix, and of the three of its normal matrix; the slot of its texture tiling.</summary>
    public int ModelLocation { get; }
    public int NormalLocation { get; }
    public int TilingLocation { get; }

    /// <summary>
    /// Whether every triangle of a shape has one normal at all three corners, so lighting its
    /// corners lights it exactly: boxes and planes do, balls, cylinders and the hills do not.
    /// </summary>
    public static bool FlatFaced(MeshKind kind, MeshData? custom)
    {
        switch (kind)
        {
            case MeshKind.Box:
            case MeshKind.Plane:
                return true;
            case MeshKind.Custom when custom != null:
                var normals = custom.Normals;
                var triangles = custom.Triangles;
                for (int i = 0; i < triangles.Length; i += 3)
                {
                    var n = normals[triangles[i]];
                    if (normals[triangles[i + 1]] != n || normals[triangles[i + 2]] != n) return false;
                }
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Before the first draw of a frame: the camera's view and projection, a white base colour and
    /// texture slot 0 for both programs; the per-pixel one is left in use.
    /// </summary>
    public unsafe void Begin(in Matrix4x4 mvp)
    {
        var white = Vector4.One;
        int slot = 0;
        foreach (var p in programs)
        {
            Rlgl.EnableShader(p.Shader.Id);
            Rlgl.SetUniformMatrix(p.Mvp, mvp);
            Rlgl.SetUniform(p.Color, &white, (int)ShaderUniformDataType.Vec4, 1);
            Rlgl.SetUniform(p.Sampler, &slot, (int)ShaderUniformDataType.Int, 1);
        }
        Rlgl.EnableShader(round.Shader.Id);
        bound = round;
    }

    /// <summary>The program for the next draw: lit at the corners for a flat-faced shape.</summary>
    public void Use(bool flatFaced)
    {
        var want = flatFaced && HasFlat ? flat : round;
        if (want == bound) return;
        Rlgl.EnableShader(want.Shader.Id);
        bound = want;
    }

    /// <summary>Sun, ambient, eye and fog for this frame, all in raylib's space already.</summary>
    public void SetScene(Vector3 toSun, Vector3 sunColor, Vector3 ambient, Vector3 viewPosition, Vector3 fogColor, Vector2 fogRange)
    {
        foreach (var p in programs)
        {
            Raylib.SetShaderValue(p.Shader, p.ToSun, toSun, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.SunColor, sunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.Ambient, ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.ViewPos, viewPosition, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.FogColor, fogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.FogRange, fogRange, ShaderUniformDataType.Vec2);
        }
    }

    public void Dispose()
    {
        Raylib.UnloadShader(round.Shader);
        Raylib.UnloadShader(flat.Shader);
    }
}
