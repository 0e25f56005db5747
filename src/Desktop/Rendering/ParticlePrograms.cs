using System.Numerics;
using Kerbside.Engine.Core;
using Raylib_cs;

namespace Kerbside.Desktop.Rendering;

/// <summary>
/// The two ways a particle reaches the picture, with the soft round dot worked out at each pixel
/// rather than read from a picture: a flake is one point the driver widens to its size on screen
/// (one corner where a square took four), a streak one triangle round the dot stretched along its
/// fall (three corners where a square took four, and one triangle where it took two). The
/// software driver does most of a particle's work on the game's own thread, per corner and per
/// triangle, so fewer of both is what makes rain and snow cheap.
/// </summary>
sealed unsafe class ParticlePrograms : IDisposable
{
    // Both programs take the same corners, so one vertex array serves either: where the corner
    // is, its shape (a streak's place on the dot, or a flake's width in metres) and its colour.
    const string Inputs = """
        #version 330
        layout(location = 0) in vec3 cornerPosition;
        layout(location = 1) in vec2 cornerShape;
        layout(location = 2) in vec4 cornerColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        """;

    const string StreakVertex = Inputs + """
        out vec2 fragDot;
        void main()
        {
            fragDot = cornerShape;
            fragColor = cornerColor;
            gl_Position = mvp * vec4(cornerPosition, 1.0);
        }
        """;

    const string FlakeVertex = Inputs + """
        // Pixels one metre takes at one metre away.
        uniform float pixelsPerMetre;
        void main()
        {
            fragColor = cornerColor;
            gl_Position = mvp * vec4(cornerPosition, 1.0);
            gl_PointSize = cornerShape.x * pixelsPerMetre / gl_Position.w;
        }
        """;

    // Full in the middle, fading from a little past a third of the way out to nothing at the edge.
    const string Dot = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        float Dot(vec2 at) { return 1.0 - clamp((length(at - 0.5) - 0.175) / 0.325, 0.0, 1.0); }
        """;

    const string StreakFragment = Dot + """
        in vec2 fragDot;
        void main() { finalColor = vec4(fragColor.rgb, fragColor.a * Dot(fragDot)); }
        """;

    const string FlakeFragment = Dot + """
        void main() { finalColor = vec4(fragColor.rgb, fragColor.a * Dot(gl_PointCoord)); }
        """;

    const uint Triangles = 0x0004, Points = 0x0000, ProgramPointSize = 0x8642, Viewport = 0x0BA2;

    readonly Shader streak, flake;
    readonly int streakMvp, flakeMvp, flakePixels;
    readonly delegate* unmanaged<uint, int, int, void> drawArrays;
    readonly delegate* unmanaged<uint, void> enable, disable;
    readonly delegate* unmanaged<uint, int*, void> getIntegers;

    /// <summary>Whether both programs compiled and the driver's calls were found; without them no particle is drawn.</summary>
    public bool Ready { get; }

    /// <summary>With the window's OpenGL context current.</summary>
    public ParticlePrograms()
    {
        streak = Raylib.LoadShaderFromMemory(StreakVertex, StreakFragment);
        flake = Raylib.LoadShaderFromMemory(FlakeVertex, FlakeFragment);
        streakMvp = Raylib.GetShaderLocation(streak, "mvp");
        flakeMvp = Raylib.GetShaderLocation(flake, "mvp");
        flakePixels = Raylib.GetShaderLocation(flake, "pixelsPerMetre");
        drawArrays = (delegate* unmanaged<uint, int, int, void>)GlProcs.Find("glDrawArrays");
        enable = (delegate* unmanaged<uint, void>)GlProcs.Find("glEnable");
        disable = (delegate* unmanaged<uint, void>)GlProcs.Find("glDisable");
        getIntegers = (delegate* unmanaged<uint, int*, void>)GlProcs.Find("glGetIntegerv");
        bool compiled = Raylib.IsShaderValid(streak) && Raylib.IsShaderValid(flake)
            && streak.Id != Rlgl.GetShaderIdDefault() && flake.Id != Rlgl.GetShaderIdDefault();
        Ready = compiled && drawArrays != null && enable != null && disable != null && getIntegers != null;
        if (!Ready) Log.Warning("The rain and snow programs could not be made; no particles are drawn");
    }

    /// <summary>
    /// <paramref name="count"/> corners from <paramref name="first"/> of the vertex array bound,
    /// as streak triangles or as flakes, with the camera's view and projection.
    /// </summary>
    public void Draw(bool flakes, int first, int count)
    {
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        var mvp = Raymath.MatrixMultiply(view, projection);
        if (flakes)
        {
            Rlgl.EnableShader(flake.Id);
            Rlgl.SetUniformMatrix(flakeMvp, mvp);
            int* box = stackalloc int[4];
            getIntegers(Viewport, box);
            // A flake faces the camera, so its width on screen is its width over its depth.
            float pixels = projection.M22 * box[3] * 0.5f;
            Rlgl.SetUniform(flakePixels, &pixels, (int)ShaderUniformDataType.Float, 1);
            enable(ProgramPointSize);
            drawArrays(Points, first, count);
            disable(ProgramPointSize);
        }
        else
        {
            Rlgl.EnableShader(streak.Id);
            Rlgl.SetUniformMatrix(streakMvp, mvp);
            drawArrays(Triangles, first, count);
        }
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        Raylib.UnloadShader(streak);
        Raylib.UnloadShader(flake);
    }
}
