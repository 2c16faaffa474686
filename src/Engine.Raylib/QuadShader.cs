using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pibo.Engine.Raylib;

/// <summary>
/// The shader the canvas is drawn with: the library's own, except that a quad's colour is taken flat from its
/// corner instead of interpolated across it, and the library's second colour (always white here) is not
/// multiplied in. Every quad the renderer sends carries one colour on all four corners, so each pixel comes out
/// the same; a software rasteriser spends less on every pixel, which tells most in frames that blend several
/// windows of pixels, as a popup's dims do.
/// </summary>
internal static class QuadShader
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        flat out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        flat in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    /// <summary>Compiles the shader; needs the window. Where it cannot be made the library's own stands in.</summary>
    public static Shader Load() => RL.LoadShaderFromMemory(Vertex, Fragment);

    /// <summary>Lets the shader go; the library's own is never let go here.</summary>
    public static void Unload(Shader shader)
    {
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) RL.UnloadShader(shader);
    }
}
