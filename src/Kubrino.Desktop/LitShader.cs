/*
 * Wraps one GLSL program and the raylib material that carries it into DrawMesh. The constructor
 * compiles the program and looks up its uniforms; after that SetLight sets the light for the draws
 * that follow, and SetSurface prepares each single draw. Uniform values stay in the program until
 * they are set again, so a draw without its own SetSurface repeats the look of the one before.
 */
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Kubrino.Desktop;

/// <summary>
/// Our one surface shader: colour × texture, lit by one directional light plus ambient, with
/// emission added on top. Unlit materials skip the light. raylib's DrawMesh fills in the matrices.
/// </summary>
internal sealed class LitShader : IDisposable
{
    /// <summary>
    /// raylib finds the vertex inputs, mvp and matNormal by these names, so renaming them cuts the
    /// link. texST scales, then shifts: coordinate 0.5 with scale 2 and offset 0.25 becomes 1.25.
    /// The 0.0 keeps translation out of the normal.
    /// </summary>
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec4 texST;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord * texST.xy + texST.zw;
            fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Interpolation can shorten normals, hence normalize; max stops faces turned away from
    /// dropping below ambient. With ambient 0.3, light 0.7 and diffuse 0.5 the colour is scaled by
    /// 0.65. Emission is added afterwards and so ignores the light.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 tint;
        uniform vec3 emission;
        uniform float lit;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            vec4 baseColor = texture(texture0, fragTexCoord) * tint;
            vec3 rgb = baseColor.rgb;
            if (lit > 0.5)
            {
                float diffuse = max(dot(normalize(fragNormal), lightDirection), 0.0);
                rgb *= ambient + lightColor * diffuse;
            }
            finalColor = vec4(rgb + emission, baseColor.a);
        }
        """;

    private readonly int _tint, _emission, _lit, _texST, _lightDirection, _lightColor, _ambient;
    private Raylib_cs.Material _material;

    public Shader Shader { get; }

    /// <summary>False when the driver refused the shader (for example no GL 3.3): nothing 3D is drawn.</summary>
    public bool IsValid { get; }

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        // raylib can hand back its default shader when compiling fails, and that one would pass as
        // valid, so the id is compared too.
        IsValid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsValid)
        {
            Debug.LogError("Kubrino: the 3D shader did not compile; only the background is drawn");
            // No material is loaded on this path, so SetSurface, which writes through Maps, needs
            // IsValid to be true.
            return;
        }
        _tint = Raylib.GetShaderLocation(Shader, "tint");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _lit = Raylib.GetShaderLocation(Shader, "lit");
        _texST = Raylib.GetShaderLocation(Shader, "texST");
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
    }

    /// <summary>The raylib material DrawMesh needs; its diffuse map carries the texture of the draw.</summary>
    public Raylib_cs.Material Material => _material;

    /// <summary>
    /// The vector points from the surface to the light. Its length is dropped, but it must not be
    /// zero, which normalises to NaN.
    /// </summary>
    public void SetLight(Vector3 towardsLight, Vector3 color, Vector3 ambient)
    {
        Raylib.SetShaderValue(Shader, _lightDirection, Vector3.Normalize(towardsLight), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
    }

    public unsafe void SetSurface(Vector4 tint, Vector3 emission, bool lit, Vector4 texST, Raylib_cs.Texture2D texture)
    {
        Raylib.SetShaderValue(Shader, _tint, tint, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lit, lit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _texST, texST, ShaderUniformDataType.Vec4);
        // Maps points to native memory, so the struct copy that Material returns sees this texture
        // too.
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        // The tint travels in its own uniform, so the map's colour stays a neutral white.
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(255, 255, 255, 255);
    }

    public unsafe void Dispose()
    {
        // With a refused shader the constructor loaded no material, so there is none to unload.
        if (!IsValid) return;
        // The diffuse slot holds a cached texture the texture cache owns; give it back the default.
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.UnloadMaterial(_material); // also unloads the shader
    }
}
